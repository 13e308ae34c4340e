namespace Velmora.Game.Passengers;

/// <summary>
/// The level's passenger groups, named as the level controller switches them. Plain groups for
/// now: the passengers who walk in them come with their own work. The first station's boarding
/// and idle groups are there at the start.
/// </summary>
public static class PassengerGroups
{
    public sealed class Result
    {
        public GameObject Root;
        public GameObject PassangerEnter0, StaticPassanger0, PassangerExit0, PassangerEnterAgian0, PassangerEnter, PassangerExit;
    }

    public static Result Build()
    {
        var r = new Result { Root = new GameObject("Passengers") };
        GameObject Group(string name, bool active)
        {
            var go = new GameObject(name, r.Root.transform);
            go.SetActive(active);
            return go;
        }
        r.PassangerEnter0 = Group("PassangerEnter0", true);
        r.StaticPassanger0 = Group("StaticPassanger0", true);
        r.PassangerExit0 = Group("PassangerExit0", false);
        r.PassangerEnterAgian0 = Group("PassangerEnterAgian0", false);
        r.PassangerEnter = Group("PassangerEnter", false);
        r.PassangerExit = Group("PassangerExit", false);
        return r;
    }
}
