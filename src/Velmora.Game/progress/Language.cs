namespace Velmora.Game.Progress;

/// <summary>The briefing and label language: "LanguageSet" 0 is English, anything else Chinese.</summary>
public enum Language
{
    English = 0,
    Chinese = 1,
}
