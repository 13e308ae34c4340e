/*
 * Creates the six passenger groups of a level and fills them with walkers, idle figures and the
 * points they walk to. The level build keeps the groups inactive while its nested Builder fills
 * them station by station, then shows the first two. For walkers, Builder turns a slot number into
 * a door and a kind, makes the figure, adds the walking class and records places in the coach's
 * frame. The group's PassengerGroupPlacer later turns those places into world positions. Random
 * choices come from one seeded source, so the order of building affects the result.
 */
using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>
/// The level's passenger groups, named as the level controller switches them, filled from the
/// level file: the first station's boarders and the ones who stay on its platform, the
/// intermediate station's alighters and its boarders (split over two groups, front and back of
/// the train), and the final station's alighters. Each walker's points hang on the coach it uses
/// and are laid out where the train actually stopped (<see cref="PassengerGroupPlacer"/>).
/// </summary>
public static class PassengerGroups
{
    public sealed class Result
    {
        public GameObject Root;
        /// <summary>
        /// All six groups are created even when a station is absent or has no usable doors; such a
        /// group is just empty.
        /// </summary>
        public GameObject PassangerEnter0, StaticPassanger0, PassangerExit0, PassangerEnterAgian0, PassangerEnter, PassangerExit;
        public readonly List<CharacterEnter> Boarding = new();
        public readonly List<CharacterExit> Alighting = new();
        public readonly List<GameObject> Idle = new();
        public JeepPush Jeep;
        public readonly List<PassangerBuggy1Move> Buggies = new();
    }

    /// <summary>Empty groups, for scenes without a level file.</summary>
    public static Result Build()
    {
        var r = new Result { Root = new GameObject("Passengers") };
        MakeGroups(r, null);
        return r;
    }

    private static void MakeGroups(Result r, Func<string, bool, GameObject> make)
    {
        // Without a maker, plain objects take the active flag given below. The level build passes
        // a maker that ignores the flag and leaves each group inactive until it is filled.
        make ??= (name, active) =>
        {
            var go = new GameObject(name, r.Root.transform);
            go.SetActive(active);
            return go;
        };
        r.PassangerEnter0 = make("PassangerEnter0", true);
        r.StaticPassanger0 = make("StaticPassanger0", true);
        r.PassangerExit0 = make("PassangerExit0", false);
        r.PassangerEnterAgian0 = make("PassangerEnterAgian0", false);
        r.PassangerEnter = make("PassangerEnter", false);
        r.PassangerExit = make("PassangerExit", false);
    }

    internal static Result Build(LevelBuildContext ctx, LevelStationBuilder.Result stations, IReadOnlyList<Transform> coaches)
    {
        var r = new Result { Root = ctx.AddObject("Passengers", null) };
        var b = new Builder(ctx, r, coaches);
        // Groups are filled while inactive, so nothing in them wakes before it is laid out.
        MakeGroups(r, (name, active) =>
        {
            var go = ctx.AddObject(name, r.Root.transform);
            go.SetActive(false);
            return go;
        });
        var data = ctx.Data;
        var first = data.StationOf(StationRole.First);
        var middle = data.StationOf(StationRole.Intermediate);
        var final = data.StationOf(StationRole.Final);
        // A level may lack any of the three roles; the matching groups then stay empty.
        if (first != null)
        {
            // This group is shown at the end of this method, so it must not lay itself out on
            // being enabled; layAtStart postpones that to its Start.
            b.Boarders(r.PassangerEnter0, first, stations.Of(first), 0, first.Waiting, layAtStart: true);
            b.Idle(r.StaticPassanger0, first);
        }
        if (middle != null)
        {
            b.Alighters(r.PassangerExit0, middle, stations.Of(middle), middle.Alighting);
            // Both boarding groups show together at this stop; they share the doors, one slot after another.
            int front = (middle.Waiting + 1) / 2;
            // The odd passenger goes to the first group: 7 waiting give front = 4, so this group
            // takes slots 0 to 3 and the next takes 4 to 6. Overlapping ranges would put two
            // walkers on the same seat.
            b.Boarders(r.PassangerEnterAgian0, middle, stations.Of(middle), 0, front, layAtStart: false);
            b.Boarders(r.PassangerEnter, middle, stations.Of(middle), front, middle.Waiting - front, layAtStart: false);
        }
        if (final != null) b.Alighters(r.PassangerExit, final, stations.Of(final), final.Alighting);
        PlatformVehicles.Build(ctx, stations, r);
        // Showing comes last, when the walkers have their targets and the placer its full list.
        // The placer lays out only once, so anything added after that would stay where it was
        // created.
        r.PassangerEnter0.SetActive(true);
        r.StaticPassanger0.SetActive(true);
        return r;
    }

    private sealed class Builder
    {
        private readonly LevelBuildContext _ctx;
        private readonly Result _r;
        private readonly Transform[] _coaches;
        private readonly PassengerLooks _looks = new();
        private readonly System.Random _random;

        public Builder(LevelBuildContext ctx, Result r, IReadOnlyList<Transform> coaches)
        {
            _ctx = ctx;
            _r = r;
            // The list is copied once and the array is shared by the placers, so later changes to
            // the caller's list do not reach them.
            _coaches = new Transform[coaches.Count];
            for (int i = 0; i < coaches.Count; i++) _coaches[i] = coaches[i];
            // A source of its own, so the crowd does not change the scenery others lay out.
            _random = new System.Random(ctx.Data.Scenery.Seed * 7919 + 17);
        }

        private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

        private PassengerGroupPlacer Placer(GameObject group, Transform station, bool layAtStart)
        {
            // A group has one placer, reused if already there. Adding it to an inactive group
            // matters: its OnEnable must not run before layAtStart and Placements are set.
            var placer = group.GetComponent<PassengerGroupPlacer>() ?? group.AddComponent<PassengerGroupPlacer>();
            placer.Coaches = _coaches;
            placer.Platform = station;
            placer.layAtStart = layAtStart;
            return placer;
        }

        private static List<int> Doors(LevelData d, LevelStation s)
        {
            var rest = PassengerLayout.RestRange(d, s);
            // No rest range means the train has no known place to stop, so no door is usable and
            // the callers leave the group empty.
            return rest is (float, float) r ? PassengerLayout.UsableDoors(s, r) : new List<int>();
        }

        /// <summary>Coach-frame offsets along the car that keep the four kinds at one door apart.</summary>
        private static float KindOffset(int kind) => (kind - 2.5f) * 0.35f;

        public void Boarders(GameObject group, LevelStation s, Transform station, int firstSlot, int count, bool layAtStart)
        {
            if (count <= 0) return;
            var doors = Doors(_ctx.Data, s);
            if (doors.Count == 0) return;
            var placer = Placer(group, station, layAtStart);
            // Slots beyond doors times kinds are dropped, so a crowded station gets fewer walkers
            // than its count asks for.
            for (int n = firstSlot; n < firstSlot + count && n < doors.Count * PassengerLayout.Kinds; n++)
            {
                var (door, kind) = PassengerLayout.Slot(doors, n);
                int coach = PassengerLayout.CoachOf(door);
                float z = PassengerLayout.DoorZ(door);
                float floor = PassengerLayout.CoachFloor, platform = PassengerLayout.PlatformTop;
                // Whole division counts how often the doors have been gone through: with 3 doors,
                // slots 0 to 2 are round 0 and slots 3 to 5 round 1. Each round waits 0.6 further
                // from the coach.
                int round = n / doors.Count;
                var ch = Figure(group.transform, kind, "Boarding" + n, hideWhenSeated: true);
                CharacterEnter c = kind switch
                {
                    1 => ch.AddComponent<Character1Enter>(),
                    2 => ch.AddComponent<Character2Enter>(),
                    3 => ch.AddComponent<Character3Enter>(),
                    _ => ch.AddComponent<Character4Enter>(),
                };
                ch.tag = PassengerTags.EnterOf(kind);
                c.speed = Range(1.25f, 1.6f);
                // The step rate follows the walking speed so the feet match the ground covered:
                // speed 1.5 gives 1.8 cycles a second.
                ch.GetComponent<PassengerFigure>().stepRate = c.speed * 1.2f;
                // The sideways spread narrows on the way in. For kind 1, k is -0.525: it waits
                // about -1.575 from the door's middle, passes -0.525 and -0.21, and enters at 0.
                float k = KindOffset(kind);
                float seatSide = kind is 1 or 4 ? 0.75f : -0.75f;
                // Together with seatSide this gives each kind its own seat by the door: kind 1 at
                // (0.75, +1.3), kind 2 at (-0.75, -1.3), kind 3 at (-0.75, +2.3) and kind 4 at
                // (0.75, -2.3).
                float seatAlong = (kind % 2 == 1 ? 1f : -1f) * (kind <= 2 ? 1.3f : 2.3f);
                // Waiting on the platform behind the door, spread a little so no two stand alike.
                placer.Placements.Add(new() { Target = ch.transform, Coach = coach, Local = new Vector3(3.9f + 0.6f * round + Range(0f, 0.6f), platform, z + k * 3f + Range(-0.4f, 0.4f)) });
                // Positive x is the platform side, which the placer mirrors if needed. The points
                // run inwards from 3.0 to 0.1, and the height changes from platform to coach floor
                // at the third, the door.
                c.Target1 = Point(group, placer, coach, new Vector3(3.0f, platform, z + k), kind, enter: true);
                c.Target2 = Point(group, placer, coach, new Vector3(2.25f, platform, z + k * 0.4f), kind, enter: true);
                c.Target3 = Point(group, placer, coach, new Vector3(1.15f, floor, z), kind, enter: true);
                // In the aisle, half-way along to the seat: for kind 1 that is 0.65 past the door.
                c.Target4 = Point(group, placer, coach, new Vector3(0.1f, floor, z + seatAlong * 0.5f), kind, enter: true);
                // Kind 4 sits down when it reaches its seat; the others need the seat's volume.
                c.Target5 = Point(group, placer, coach, new Vector3(seatSide, floor, z + seatAlong), kind, enter: true, volume: kind != 4);
                // The sitter looks at a spot 2 beyond its seat, away from the door and 1 above the
                // floor. It is never walked to, so it needs no volume.
                c.SitLook = Point(group, placer, coach, new Vector3(seatSide, floor + 1f, z + seatAlong + (seatAlong > 0 ? 2f : -2f)), kind, enter: true, volume: false);
                _r.Boarding.Add(c);
            }
        }

        public void Alighters(GameObject group, LevelStation s, Transform station, int count)
        {
            if (count <= 0) return;
            var doors = Doors(_ctx.Data, s);
            if (doors.Count == 0) return;
            var placer = Placer(group, station, layAtStart: false);
            // Value can be read because Doors returns an empty list when there is no rest range,
            // and that case has already returned.
            var rest = PassengerLayout.RestRange(_ctx.Data, s).Value;
            // The train may rest anywhere in the range, so the walk is planned from its middle
            // with half its width as slack: 100 to 110 gives 105 and 5.
            float restMid = (rest.From + rest.To) * 0.5f, restSpread = (rest.To - rest.From) * 0.5f;
            for (int n = 0; n < count && n < doors.Count * PassengerLayout.Kinds; n++)
            {
                var (door, kind) = PassengerLayout.Slot(doors, n);
                int coach = PassengerLayout.CoachOf(door);
                float z = PassengerLayout.DoorZ(door);
                float floor = PassengerLayout.CoachFloor, platform = PassengerLayout.PlatformTop;
                int round = n / doors.Count;
                var ch = Figure(group.transform, kind, "Alighting" + n, hideWhenSeated: true);
                CharacterExit c = kind switch
                {
                    1 => ch.AddComponent<Character1Exit>(),
                    2 => ch.AddComponent<Character2Exit>(),
                    3 => ch.AddComponent<Character3Exit>(),
                    _ => ch.AddComponent<Character4Exit>(),
                };
                ch.tag = PassengerTags.ExitOf(kind);
                c.speed = Range(1.3f, 1.65f);
                ch.GetComponent<PassengerFigure>().stepRate = c.speed * 1.2f;
                float k = KindOffset(kind);
                float seatSide = kind is 2 or 3 ? 0.75f : -0.75f;
                // Both signs are the reverse of the boarders' for the same kind: kind 1 starts at
                // (-0.75, -1.3).
                float seatAlong = (kind % 2 == 0 ? 1f : -1f) * (kind <= 2 ? 1.3f : 2.3f);
                // The walker starts on its seat; its first target is already the door.
                placer.Placements.Add(new() { Target = ch.transform, Coach = coach, Local = new Vector3(seatSide, floor, z + seatAlong) });
                c.Target1 = Point(group, placer, coach, new Vector3(1.15f, floor, z + k * 0.3f), kind, enter: false);
                // Kinds fan out as they step off, at x 2.9, 3.15, 3.4 and 3.65.
                c.Target2 = Point(group, placer, coach, new Vector3(2.9f + 0.25f * (kind - 1), platform, z + k), kind, enter: false);
                // Away along the platform towards its nearer end, where the way out is.
                float doorAt = restMid - PassengerLayout.DoorBehindEngine(door);
                float towardsEnd = doorAt - s.At;
                // The platform left beyond the door, in the worst resting place. With length 100,
                // the door 20 from the centre and a spread of 5, it is 50 - 20 - 5 - 1 = 24, less
                // EndMargin.
                float room = s.Length * 0.5f - MathF.Abs(towardsEnd) - PassengerLayout.EndMargin - restSpread - 1f;
                // Kind 3 in round 1 would like 11 + 4.4 + 1.5 = 16.9, cut to the room there is.
                // The lower bound of 2.5 wins even when room is smaller or negative.
                float walk = MathF.Max(2.5f, MathF.Min(11f + 2.2f * (kind - 1) + 1.5f * round, room));
                float dir = towardsEnd >= 0f ? 1f : -1f;
                c.Target3 = Point(group, placer, coach, new Vector3(4.6f + 0.5f * (kind - 1) + Range(0f, 0.3f), platform, z + dir * walk), kind, enter: false);
                _r.Alighting.Add(c);
            }
        }

        /// <summary>The passengers who stay at the first station: some stand about, some sit on the benches.</summary>
        public void Idle(GameObject group, LevelStation s)
        {
            var main = _ctx.Geometry.Main;
            float sign = LevelStationBuilder.SideSign(s);
            float c0 = s.At - s.Length * 0.3f;
            // Benches are counted in bays of 12 over the middle 60% of the platform: length 110
            // gives 66 / 12, so 5 bays starting 33 before the centre. At least 1 is kept because
            // the count is a divisor below.
            int bays = Math.Max(1, (int)(s.Length * 0.6f / 12f));
            for (int n = 0; n < s.Idle; n++)
            {
                int kind = n % PassengerLayout.Kinds + 1;
                // Every third passenger sits: n = 2, 5, 8 and so on.
                bool sits = n % 3 == 2;
                // Sitters here must stay visible, since "Sit" would otherwise hide them as it does
                // inside a coach.
                var ch = Figure(group.transform, kind, "Idle" + n, hideWhenSeated: false);
                float d, lateral;
                if (sits)
                {
                    // Sitters fill one place per bay, then come round to the other side of the
                    // bench. With 5 bays, n = 2 sits at c0 + 5.5 and n = 17, the sixth sitter, at
                    // c0 + 6.5.
                    d = c0 + 6f + 12f * ((n / 3) % bays) + ((n / 3 / bays) % 2 == 0 ? -0.5f : 0.5f);
                    lateral = LevelStationBuilder.PlatformEdge + 4.75f;
                }
                else
                {
                    d = s.At + Range(-s.Length * 0.42f, s.Length * 0.42f);
                    lateral = LevelStationBuilder.PlatformEdge + Range(4.2f, 5.4f);
                }
                var right = main.SmoothRightAt(d);
                // Idle passengers are placed from the track itself, not through a placer, because
                // they belong to no coach.
                ch.transform.position = main.PositionAt(d) + right * (sign * lateral) + Vector3.up * LevelStationBuilder.PlatformHeight;
                // Facing the track, or a little along it.
                var towardsTrack = -right * sign;
                float turn = sits ? 0f : Range(-60f, 60f);
                // Only the heading is taken from the track direction, so figures stand upright
                // where the track slopes.
                ch.transform.rotation = Quaternion.Euler(0f, Quaternion.LookRotation(towardsTrack).eulerAngles.y + turn, 0f);
                var anim = ch.GetComponent<Animator>();
                // Set once is enough: no walking class is added to these figures to rewrite the
                // flags each frame.
                anim.SetBool(sits ? "Sit" : "Idle", true);
                _r.Idle.Add(ch);
            }
        }

        /// <summary>A volume (or a bare point) at one place of a walk, laid in its coach's frame.</summary>
        private Transform Point(GameObject group, PassengerGroupPlacer placer, int coach, Vector3 local, int kind, bool enter, bool volume = true)
        {
            var go = _ctx.AddObject(volume ? "Waypoint" : "Look", group.transform);
            if (volume)
            {
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(0.3f, 0.3f, 0.3f);
                // Raised by 0.15 like the passenger's own trigger, so the boxes line up when the
                // walker's root nears the point. With half sizes of 0.15 and 0.1 and the same
                // heading, they meet within 0.25 on each axis.
                box.center = new Vector3(0f, 0.15f, 0f);
                if (enter)
                    _ = kind switch
                    {
                        1 => (Behaviour)go.AddComponent<PassEnter1Waypoint>(),
                        2 => go.AddComponent<PassEnter2Waypoint>(),
                        3 => go.AddComponent<PassEnter3Waypoint>(),
                        _ => go.AddComponent<PassEnter4Waypoint>(),
                    };
                else
                    _ = kind switch
                    {
                        1 => (Behaviour)go.AddComponent<PassExit1Waypoint>(),
                        2 => go.AddComponent<PassExit2Waypoint>(),
                        3 => go.AddComponent<PassExit3Waypoint>(),
                        _ => go.AddComponent<PassExit4Waypoint>(),
                    };
            }
            // Bare points are recorded too; until the placer runs, no point has its place in the
            // world.
            placer.Placements.Add(new() { Target = go.transform, Coach = coach, Local = local });
            return go.transform;
        }

        /// <summary>
        /// The look is drawn from the shared random source, so an added, removed or reordered draw
        /// changes the looks, speeds and places of those built after it.
        /// </summary>
        public GameObject Figure(Transform parent, int kind, string name, bool hideWhenSeated) =>
            PassengerFigures.Make(_ctx, _looks, parent, kind, _random.Next(PassengerLooks.Variants), name, hideWhenSeated);
    }
}
