namespace Velmora.Game.Passengers;

/// <summary>
/// The body of a passenger made in code: hips with the torso and head, two legs and two arms on
/// pivots. The character's animator drives it through its boolean parameters: "Walk" swings the
/// limbs, "ChangetoSit" and "Sit" lower the hips and lift the legs, "ExitToStand" stands back up,
/// "Idle" stands and breathes. A passenger seated inside a coach is hidden: the coach's windows
/// are not see-through, and a hidden figure costs no drawing.
/// </summary>
public sealed class PassengerFigure : Behaviour
{
    public Transform Hips, LegL, LegR, ArmL, ArmR;
    public MeshRenderer[] Parts = Array.Empty<MeshRenderer>();
    /// <summary>Walk cycles per second at this passenger's pace.</summary>
    public float stepRate = 1.7f;
    /// <summary>How far the hips sink to sit.</summary>
    public float seatDrop = 0.44f;
    public bool hideWhenSeated = true;

    private float _phase;
    private float _sit;
    private bool _hidden;

    private const float SitSeconds = 0.8f;

    /// <summary>Poses the figure for one frame; the animator calls it with the scaled frame time.</summary>
    public void Drive(Animator anim, float dt)
    {
        if (Application.isBatchMode) return;
        bool walk = anim.GetBool("Walk") && !anim.GetBool("IdleAnim");
        bool seated = anim.GetBool("Sit");
        float sitTarget = seated || anim.GetBool("ChangetoSit") ? 1f : 0f;
        _sit = Mathf.MoveTowards(_sit, sitTarget, dt / SitSeconds);

        float swing = 0f, bob = 0f, breathe = 0f;
        if (walk)
        {
            _phase += dt * stepRate * MathF.PI * 2f;
            if (_phase > MathF.PI * 2f) _phase -= MathF.PI * 2f;
            swing = MathF.Sin(_phase);
            bob = MathF.Abs(MathF.Cos(_phase)) * 0.035f;
        }
        else
        {
            _phase += dt * 1.3f;
            if (_phase > MathF.PI * 2f) _phase -= MathF.PI * 2f;
            breathe = MathF.Sin(_phase) * 2.5f;
        }

        float legLift = -82f * _sit;
        if (Hips != null) Hips.localPosition = new Vector3(0f, bob - seatDrop * _sit, 0f);
        if (LegL != null) LegL.localRotation = Quaternion.Euler(swing * 28f + legLift, 0f, 0f);
        if (LegR != null) LegR.localRotation = Quaternion.Euler(-swing * 28f + legLift, 0f, 0f);
        if (ArmL != null) ArmL.localRotation = Quaternion.Euler(-swing * 24f - 20f * _sit + breathe, 0f, -4f);
        if (ArmR != null) ArmR.localRotation = Quaternion.Euler(swing * 24f - 20f * _sit - breathe, 0f, 4f);

        bool hide = hideWhenSeated && seated;
        if (hide != _hidden)
        {
            _hidden = hide;
            for (int i = 0; i < Parts.Length; i++) Parts[i].enabled = !hide;
        }
    }

    public bool IsHidden => _hidden;
}
