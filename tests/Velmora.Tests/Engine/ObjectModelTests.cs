/*
 * Checks the life of objects and components through small scenes that Game.Build sets up, followed
 * by changes at run time and, where timing matters, Game.Step for single frames. Objects built
 * inside Game.Build wake only when the build is done, so a test can still switch them off before
 * any callback runs. Probe writes its callbacks to the Journal, which proves their order; Marker
 * and Holder carry values that show which component was found or copied. The later tests cover
 * paths, parents and world poses, with expected positions worked out by hand.
 */
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>Objects and components: adding at run time, look-ups, finding, copying, destroying, keeping.</summary>
public class ObjectModelTests : GameTest
{
    private sealed class Marker : Behaviour
    {
        public string label;
    }

    /// <summary>
    /// Object and label share one name, so a test can tell by the label which component it got.
    /// Both switches are set after the component is added, which works because nothing wakes before
    /// the build ends.
    /// </summary>
    private static Marker Mark(string label, Transform parent = null, bool active = true, bool enabled = true)
    {
        var m = new GameObject(label, parent).AddComponent<Marker>();
        m.label = label;
        m.enabled = enabled;
        m.gameObject.SetActive(active);
        return m;
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_on_an_active_object_and_on_activation_otherwise()
    {
        var (active, inactive) = Game.Build(() =>
        {
            var i = new GameObject("I");
            i.SetActive(false);
            return (new GameObject("A"), i);
        });
        // Puts the build behind it, so the components below are added to a running scene.
        Game.Step();

        active.AddComponent<Probe>();
        inactive.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent; Start is left for the next frame, where it
        // comes before the first updates.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("A"));
        Assert.Empty(Journal.Of("I"));

        Game.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Journal.Of("A"));
        inactive.SetActive(true);
        // The frame in between did nothing for the inactive object: its component wakes inside
        // SetActive and, again, has no Start yet.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("I"));
    }

    /// <summary>
    /// Changes the component list of its object while that object is being switched: it adds one
    /// component during activation and destroys another during deactivation.
    /// </summary>
    private sealed class AddsOnAwake : Behaviour
    {
        public override void Awake() => gameObject.AddComponent<Probe>();
        public override void OnDisable() => Destroy(GetComponent<Marker>());
    }

    [Fact]
    public void Callbacks_may_add_and_destroy_components_of_the_object_being_switched()
    {
        var go = Game.Build(() =>
        {
            var g = new GameObject("A");
            g.AddComponent<AddsOnAwake>();
            g.AddComponent<Marker>();
            g.SetActive(false);
            return g;
        });

        go.SetActive(true);
        Assert.NotNull(go.GetComponent<Probe>());
        // The probe that was added in the middle of the activation wakes exactly once: neither
        // skipped nor woken a second time by the switch that is still going on.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("A"));

        go.SetActive(false);
        // A destroyed component is no longer found, even before the next frame.
        Assert.Null(go.GetComponent<Marker>());
        Assert.Equal("OnDisable", Journal.Of("A").Last());
        Game.Step();
        // What is left is the transform, AddsOnAwake and the Probe.
        Assert.Equal(3, go.GetComponents<Component>().Length);
    }

    [Fact]
    public void Look_ups_in_children_go_depth_first_and_see_inactive_objects_only_when_asked()
    {
        var root = Game.Build(() =>
        {
            var r = new GameObject("Root");
            var a = new GameObject("A", r.transform);
            // The inner object is active itself but lies below the inactive A1, so it counts as
            // inactive too.
            Mark("deep-inactive", Mark("A1", a.transform, active: false).transform);
            Mark("deep", new GameObject("A2", a.transform).transform);
            Mark("shallow", new GameObject("B", r.transform).transform);
            return r;
        });

        Assert.Equal("deep", root.GetComponentInChildren<Marker>().label);
        Assert.Equal("A1", root.GetComponentInChildren<Marker>(includeInactive: true).label);
        Assert.Equal(new[] { "deep", "shallow" }, root.GetComponentsInChildren<Marker>().Select(m => m.label));
        // Depth first puts everything below A before B, and an object before its children: A1,
        // deep-inactive, deep, shallow.
        Assert.Equal(new[] { "A1", "deep-inactive", "deep", "shallow" }, root.GetComponentsInChildren<Marker>(true).Select(m => m.label));

        // With the root off, nothing below it is active, so the plain look-up finds nothing
        // although A2 and B were not switched themselves.
        root.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Equal("A1", root.GetComponentInChildren<Marker>(true).label);
    }

    [Fact]
    public void Find_object_of_type_gives_the_first_active_enabled_component_and_the_count_covers_all()
    {
        Game.Build(() =>
        {
            Mark("inactive", active: false);
            Mark("disabled", enabled: false);
            Mark("first active");
            Mark("second active");
        });

        // Passes over two markers built earlier: one on an inactive object and one that is
        // disabled on an active object.
        Assert.Equal("first active", EngineObject.FindObjectOfType<Marker>().label);
        Assert.Equal("inactive", EngineObject.FindObjectOfType<Marker>(includeInactive: true).label);
        Assert.Equal(new[] { "first active", "second active" }, EngineObject.FindObjectsOfType<Marker>().Select(m => m.label));
        // Counts the inactive and the disabled marker along with the two active ones.
        Assert.Equal(4, Game.Engine.CountOf<Marker>());
    }

    /// <summary>
    /// Holds one reference of each kind that a copy has to sort out: into its own tree, to itself,
    /// to an outside object, and the same within a list and an array.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject child;
        public Transform self;
        public Holder outside;
        public List<GameObject> list = new();
        public GameObject[] array;
        public int value;
        /// <summary>
        /// Starts at -1, which no test sets as a value, so an Awake that did not run differs from
        /// one that saw 0.
        /// </summary>
        public int valueSeenInAwake = -1;
        public override void Awake() => valueSeenInAwake = value;
    }

    [Fact]
    public void A_copy_gets_its_own_objects_with_references_inside_the_copy_pointing_at_the_copies()
    {
        var (template, outside) = Game.Build(() =>
        {
            var o = new GameObject("Outside").AddComponent<Holder>();
            var t = new GameObject("Template").AddComponent<Holder>();
            var c = new GameObject("Child", t.transform);
            t.transform.position = new Vector3(1, 2, 3);
            (t.child, t.self, t.outside) = (c, t.transform, o);
            t.list.Add(c);
            // The list mixes an inside and an outside object, so the copy must decide for each
            // entry and not for the list as a whole.
            t.list.Add(o.gameObject);
            t.array = new[] { c };
            return (t, o);
        });

        template.value = 7; // after the template woke, so only the copy's own Awake can see 7

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.identity);
        var copiedChild = copy.transform.Find("Child").gameObject;

        Assert.Equal("Template(Clone)", copy.name);
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);
        Assert.True(copy.child == copiedChild);
        Assert.True(copy.self == copy.transform);
        Assert.True(copy.outside == outside);
        Assert.NotSame(template.list, copy.list);
        // The first entry now points at the copied child, while the second still points at the
        // shared outside object.
        Assert.Equal(new[] { copiedChild, outside.gameObject }, copy.list);
        Assert.Same(copiedChild, copy.array[0]);
        // The copy's Awake already saw 7, so the fields are filled in before it wakes.
        Assert.Equal((7, 7), (copy.value, copy.valueSeenInAwake));
        // Copying must leave the template's own references alone.
        Assert.True(template.child == template.transform.Find("Child").gameObject);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_asleep_until_it_is_activated()
    {
        var template = Game.Build(() =>
        {
            var p = Probe.On("Effect");
            p.gameObject.SetActive(false);
            return p.gameObject;
        });

        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        // The journal is empty, so neither the template nor the copy has woken.
        Assert.Empty(Journal.Lines);
        copy.SetActive(true);
        Assert.Equal(new[] { "Effect(Clone).Awake", "Effect(Clone).OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void A_delayed_destroy_removes_the_object_in_the_frame_its_delay_passes()
    {
        var probe = Game.Build(() => Probe.On("A"));
        EngineObject.Destroy(probe.gameObject, 0.1f);

        // At 0.02 s a frame, 0.1 s is five frames: after four, at 0.08 s, the object is still
        // there, and the fifth removes it.
        Game.Step(4);
        Assert.True(probe.gameObject != null);
        Game.Step();
        Assert.True(probe.gameObject == null);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Journal.Of("A").TakeLast(2));
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void Destroying_children_one_by_one_in_a_loop_over_the_child_count_destroys_them_all()
    {
        var list = Game.Build(() =>
        {
            var l = new GameObject("List");
            for (int i = 0; i < 5; i++) new GameObject("Item" + i, l.transform);
            return l.transform;
        });

        // Destroying must not shift the children while the loop runs. If they closed up at once,
        // the indexes would hit Item0, Item2 and Item4 and leave Item1 and Item3 behind.
        for (int i = 0; i < list.childCount; i++) EngineObject.Destroy(list.GetChild(i).gameObject);
        // Item3 can no longer be found, although the frame that clears the child list comes only
        // with the step below.
        Assert.Null(list.Find("Item3"));
        Game.Step();
        Assert.Equal(0, list.childCount);
    }

    [Fact]
    public void Kept_objects_survive_a_load_with_their_children_also_ones_added_or_moved_in_later()
    {
        var (kept, loose, component) = Game.Build(() =>
        {
            var k = new GameObject("Kept");
            // Called with a component, it keeps the whole object that the component sits on.
            EngineObject.DontDestroyOnLoad(k.AddComponent<Marker>());
            return (k, new GameObject("Loose"), new GameObject("Scene").AddComponent<Marker>());
        });
        // One object moves into the kept tree and another is created in it, both after the tree
        // was marked, so being kept must follow the parent and not a list made at that time.
        loose.transform.SetParent(kept.transform);
        new GameObject("Late", kept.transform);

        Game.Build(() => { });
        Assert.NotNull(GameObject.Find("Kept/Loose"));
        Assert.NotNull(GameObject.Find("Kept/Late"));
        // The variable still holds its reference; a destroyed engine object compares equal to
        // null. This shows that the second build did clear the scene.
        Assert.True(component == null);

        loose.transform.SetParent(null);
        Game.Build(() => { });
        Assert.True(loose != null, "an object detached from a kept tree stays kept");
    }

    /// <summary>
    /// Two of these objects are out of sight for the plain search: Label, which is active but lies
    /// below the inactive Hidden, and Ghost, which is inactive itself.
    /// </summary>
    private void BuildFindFixture() => Game.Build(() =>
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.transform);
        new GameObject("Button", panel.transform);
        var hidden = new GameObject("Hidden", canvas.transform);
        new GameObject("Label", hidden.transform);
        hidden.SetActive(false);
        new GameObject("Player") { tag = "Player" };
        new GameObject("Ghost") { tag = "Ghost" }.SetActive(false);
    });

    [Theory]
    [InlineData("Canvas", "Canvas", "Canvas")]
    [InlineData("Canvas/Panel/Button", "Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("Button", "Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("/Canvas", "Canvas", "Canvas")]
    [InlineData("/Button", null, null)]
    [InlineData("Canvas/Hidden/Label", null, "Canvas/Hidden/Label")]
    [InlineData("Label", null, "Canvas/Hidden/Label")]
    [InlineData("Canvas/Nope", null, null)]
    [InlineData("Nope/Panel", null, null)]
    [InlineData("Panel/Button", null, null)]
    [InlineData("Canvas//Panel", null, null)]
    [InlineData("", null, null)]
    public void Find_by_name_or_path_sees_active_objects_and_gives_null_for_a_missing_one(string path, string active, string any)
    {
        // The column "active" is what GameObject.Find gives and "any" what Game.Find gives, which
        // also sees inactive objects. A bare name is found at any depth, but a path must begin at
        // a root: "Panel/Button" gives null though "Button" is found. A leading slash asks for a
        // root, so "/Button" fails, and so does the empty part in "Canvas//Panel".
        BuildFindFixture();
        Assert.Equal(active, GameObject.Find(path)?.transform.GetPath());
        Assert.Equal(any, Game.Find(path)?.transform.GetPath());
    }

    [Fact]
    public void Find_by_tag_and_transform_find_follow_their_own_activity_rules()
    {
        BuildFindFixture();
        Assert.Equal("Player", GameObject.FindWithTag("Player").name);
        // The search by tag passes over inactive objects, while Transform.Find below walks through
        // the inactive Hidden to its label.
        Assert.Null(GameObject.FindWithTag("Ghost"));
        Assert.Equal("Label", GameObject.Find("Canvas").transform.Find("Hidden/Label").name);
        Assert.Null(GameObject.Find("Canvas").transform.Find("Hidden/Nope"));
    }

    [Fact]
    public void Detaching_keeps_the_world_pose_and_an_object_cannot_go_below_itself()
    {
        var (parent, child) = Game.Build(() =>
        {
            var p = new GameObject("P");
            p.transform.position = new Vector3(10, 0, 0);
            p.transform.rotation = Quaternion.Euler(0, 90, 0);
            p.transform.localScale = new Vector3(2, 2, 2);
            var c = new GameObject("C", p.transform);
            c.transform.localPosition = new Vector3(0, 0, 1);
            return (p.transform, c.transform);
        });
        var before = (child.position, child.rotation, child.lossyScale);

        child.SetParent(null);
        // The local (0, 0, 1) doubles to (0, 0, 2), the quarter turn about y takes it to (2, 0,
        // 0), and the parent's position makes it (12, 0, 0).
        Assert.True(child.position == new Vector3(12, 0, 0), child.position.ToString());
        Assert.Equal(before, (child.position, child.rotation, child.lossyScale));

        // Put back below the parent first, so that the next line would close a loop. An object as
        // its own parent is refused as well.
        child.SetParent(parent);
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
        Assert.Throws<ArgumentException>(() => parent.SetParent(parent));
    }

    /// <summary>
    /// Turning leaves small float errors, so points count as equal when they are less than 0.0001
    /// apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_poses_follow_every_change_above_them_and_points_map_there_and_back()
    {
        var (root, mid, leaf, other, flat) = Game.Build(() =>
        {
            var r = new GameObject("R");
            var m = new GameObject("M", r.transform);
            var l = new GameObject("L", m.transform);
            m.transform.localPosition = new Vector3(1, 0, 0);
            l.transform.localPosition = new Vector3(0, 0, 2);
            var o = new GameObject("O");
            o.transform.position = new Vector3(-10, 0, 0);
            return (r.transform, m.transform, l.transform, o.transform, new GameObject("F", r.transform).transform);
        });
        // The offsets (1, 0, 0) and (0, 0, 2) add up. This read also gives the leaf a worked-out
        // pose, which the changes below must make stale.
        Near(new Vector3(1, 0, 2), leaf.position);

        // Each change above a pose already read shows in the next read.
        root.position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 2), leaf.position);
        mid.localRotation = Quaternion.Euler(0, 90, 0);
        // The quarter turn takes the leaf's (0, 0, 2) to (2, 0, 0); with mid at x = 1 and the root
        // at y = 5 that is (3, 5, 0).
        Near(new Vector3(3, 5, 0), leaf.position);
        root.localScale = new Vector3(2, 1, 1);
        Near(new Vector3(6, 5, 0), leaf.position);
        // The root's factor of 2 stays on x although mid is turned by a quarter: the scales are
        // multiplied axis by axis, without regard to rotation.
        Near(new Vector3(2, 1, 1), leaf.lossyScale);

        // Turned and stretched, a point goes out and comes back.
        var p = new Vector3(3, -2, 7);
        Near(p, mid.InverseTransformPoint(mid.TransformPoint(p)));
        Near(p, leaf.InverseTransformPoint(leaf.TransformPoint(p)));

        // With false the local pose is kept and the world pose gives way: (0, 0, 2) below (-10, 0,
        // 0) is (-10, 0, 2).
        leaf.SetParent(other, false);
        Near(new Vector3(-10, 0, 2), leaf.position);
        other.Translate(new Vector3(0, 1, 0), Space.World);
        Near(new Vector3(-10, 1, 2), leaf.position);

        // An axis scaled flat reads back as zero along it.
        root.localScale = new Vector3(0, 1, 1);
        // Less the root's position (0, 5, 0) the point is (5, 0, 5). The x axis has scale 0, where
        // a plain division would give infinity; it must read 0 instead.
        Near(new Vector3(0, 0, 5), flat.InverseTransformPoint(new Vector3(5, 5, 5)));
    }

    [Fact]
    public void A_component_is_named_like_its_object_also_after_a_rename()
    {
        var marker = Game.Build(() => Mark("Before"));
        marker.gameObject.name = "After";
        // The component and the transform both follow the object's new name, so neither may hold
        // on to the old one.
        Assert.Equal(("After", "After"), (marker.name, marker.transform.name));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_pose_set_in_one_call_is_bit_for_bit_the_position_then_rotation_set_apart(bool parented, bool readFirst)
    {
        var (one, apart) = Game.Build(() => (Twin("One", parented), Twin("Apart", parented)));
        var p = new Vector3(3.3f, -1.7f, 12.9f);
        var r = Quaternion.Euler(7f, 131f, -3f);
        // With readFirst the poses of both twins and their riders are worked out before the
        // change, so the test also covers poses that must be thrown away.
        foreach (var t in new[] { one, apart })
        {
            if (!readFirst) continue;
            _ = t.position;
            _ = t.GetChild(0).position;
        }
        one.SetWorldPose(p, r);
        // Position first, then rotation: the single call must match this order to the last bit.
        apart.position = p;
        apart.rotation = r;
        // The rider is compared too, as its pose is derived from the object that was moved.
        foreach (var (a, b) in new[] { (one, apart), (one.GetChild(0), apart.GetChild(0)) })
        {
            Assert.Equal(Bits(b.position), Bits(a.position));
            Assert.Equal(Bits(b.rotation), Bits(a.rotation));
        }
        // Unchanged: nothing is marked, so what rides on it keeps its worked-out pose.
        int version = one.GetChild(0)._poseVersion;
        // The same pose again: the rider's version must stay as it was, because a new one would
        // have its pose worked out anew for nothing.
        one.SetWorldPose(p, r, onlyIfChanged: true);
        Assert.Equal(version, one.GetChild(0)._poseVersion);
    }

    /// <summary>
    /// Makes one of two equal objects, with a child that rides on it. The parent is shifted, turned
    /// and stretched unevenly, so setting a world pose has to go through a real conversion into
    /// local values.
    /// </summary>
    private static Transform Twin(string name, bool parented)
    {
        Transform parent = null;
        if (parented)
        {
            parent = new GameObject(name + "Parent").transform;
            parent.position = new Vector3(-4f, 2f, 1f);
            parent.rotation = Quaternion.Euler(0f, 33f, 10f);
            parent.localScale = new Vector3(1.5f, 0.5f, 2f);
        }
        var t = new GameObject(name, parent).transform;
        var rider = new GameObject(name + "Rider", t).transform;
        rider.localPosition = new Vector3(0.5f, 1f, -2f);
        rider.localRotation = Quaternion.Euler(0f, 90f, 0f);
        return t;
    }

    /// <summary>
    /// Compares the raw bits because float equality takes 0 and -0 for the same, and a tolerance
    /// would hide a difference in rounding.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.x), BitConverter.SingleToInt32Bits(v.y), BitConverter.SingleToInt32Bits(v.z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.x), BitConverter.SingleToInt32Bits(q.y), BitConverter.SingleToInt32Bits(q.z), BitConverter.SingleToInt32Bits(q.w));
}
