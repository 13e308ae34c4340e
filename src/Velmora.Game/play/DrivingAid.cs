namespace Velmora.Game.Play;

/// <summary>One of the driving aids: it shows what <see cref="DrivingAids"/> read of the level this frame.</summary>
public abstract class DrivingAid : Behaviour
{
    public DrivingAids Aids;
}
