namespace Velmora.Game.Play;

/// <summary>
/// The junction arrows belong to the driving view: while a panel (pause, failed, complete) or a view
/// of its own (the cabin, a station stop's camera) is shown, they are not drawn, so they never show
/// over it. Only the pictures are switched off; the train's rules still set their colours and sprites.
/// </summary>
public class JunctionArrowsCover : Behaviour
{
    public Image LeftArrow;
    public Image RightArrow;
    public GameObject[] Panels = Array.Empty<GameObject>();
    public GameObject[] Views = Array.Empty<GameObject>();

    public override void LateUpdate()
    {
        bool covered = AnyShown(Panels) || AnyShown(Views);
        Draw(LeftArrow, !covered);
        Draw(RightArrow, !covered);
    }

    private static bool AnyShown(GameObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] != null && objects[i].activeInHierarchy) return true;
        return false;
    }

    private static void Draw(Image arrow, bool drawn)
    {
        if (arrow != null && arrow.enabled != drawn) arrow.enabled = drawn;
    }
}
