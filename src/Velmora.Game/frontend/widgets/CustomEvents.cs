namespace Velmora.Game.Frontend;

/// <summary>A named list of parameterless calls bound in the scene, invoked in order.</summary>
public sealed class CustomEvents : UIEvent { }
