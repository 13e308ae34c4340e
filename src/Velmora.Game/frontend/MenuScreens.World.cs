/*
 * Builds the menu's two 3D scenes, the station backdrop and the garage hall, from coloured
 * primitive shapes. BuildBackdrop has to run before BuildGarage: it empties the material cache and
 * creates the meshes and paint that TrainModelOf hands to the trains of both scenes. It also
 * leaves the hidden show train in ShowTrain, where BuildScreens picks it up. BuildGarage puts up
 * the hall, the trains and a camera under one root, then lets BuildGarageUi tie a canvas to the
 * TractorContainer that it returns. Shapes pass through Part or MeshPart, which share materials
 * through MaterialOf, while BoxBatch merges the sleepers of a track into one mesh.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.Frontend;

// The 3D part of the menu: the station backdrop behind the main menu, the garage hall with its
// four trains, and the trains themselves, all made from simple shapes.
public static partial class MenuScreens
{
    /// <summary>Where the garage hall stands: far from the backdrop, so neither camera sees the other.</summary>
    private static readonly Vector3 GarageOrigin = new(3000f, 0f, 0f);
    /// <summary>
    /// Distance between neighbouring bays along the hall's x axis: bay i and train i both stand at
    /// i * 16, so four of them sit at 0, 16, 32 and 48. The hall's width and middle are derived
    /// from it as well.
    /// </summary>
    private const float TrackSpacing = 16f;
    /// <summary>How far the garage camera stands from the train on show once it has settled.</summary>
    public const float GarageViewDistance = 14f;

    /// <summary>
    /// Height of the rail heads, which has to agree with Track: its rails are centred at 0.47 and
    /// 0.16 high, so they end at 0.47 + 0.08 = 0.55. Change one without the other and the trains
    /// float above the rails or sink into them.
    /// </summary>
    private const float RailTop = 0.55f;

    /// <summary>
    /// Materials already made in this menu build, looked up by colour through MaterialOf. Shapes of
    /// equal colour share one instance, so changing a material taken from here recolours the others
    /// that use it.
    /// </summary>
    private static readonly Dictionary<Color, Material> Materials = new();

    // ---------------------------------------------------------------- station backdrop

    internal static void BuildBackdrop()
    {
        // Statics outlive a scene, so the cache is emptied and the train meshes and paint are made
        // anew for each build. BuildGarage reads the same fields, which is why it has to come
        // later.
        Materials.Clear();
        TrainMeshes = new TrainModel.Meshes();
        TrainPaint = new Material(Color.white, "TrainPaint");
        var root = new GameObject("Backdrop").transform;

        Part(root, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 40), new Vector3(60, 1, 60), Color.Rgb(104, 150, 72));
        // Twice as wide as the ground and 0.05 lower, so the two planes never share a height and
        // flicker where they overlap.
        Part(root, "FarField", PrimitiveType.Plane, new Vector3(0, -0.05f, 40), new Vector3(120, 1, 120), Color.Rgb(96, 138, 70));
        Track(root, "MainLine", new Vector3(0, 0, 0), 420f);
        // Ballast is 4.2 wide, so the siding covers z -8.6 to -4.4 and the main line -2.1 to 2.1,
        // which leaves 2.3 between them.
        Track(root, "Siding", new Vector3(0, 0, -6.5f), 420f);

        // Platform with an edge line, a canopy on posts, benches and lamps.
        var station = new GameObject("Station", root).transform;
        // The slab's top is at 0.55 + 0.55 = 1.1, the height on which posts and benches are
        // placed. Its near side is at z 5.6 - 3.2 = 2.4, clear of the ballast edge at 2.1.
        Part(station, "Platform", PrimitiveType.Cube, new Vector3(10, 0.55f, 5.6f), new Vector3(70, 1.1f, 6.4f), Color.Rgb(178, 174, 166));
        // Centred at 1.11 and 0.02 thick, so it rests exactly on the platform's top at 1.1 instead
        // of being buried in it.
        Part(station, "EdgeLine", PrimitiveType.Cube, new Vector3(10, 1.11f, 2.75f), new Vector3(70, 0.02f, 0.3f), Color.Rgb(240, 200, 40));
        Part(station, "Canopy", PrimitiveType.Cube, new Vector3(10, 5.3f, 6f), new Vector3(46, 0.35f, 5.2f), Color.Rgb(70, 86, 110));
        Part(station, "CanopyTrim", PrimitiveType.Cube, new Vector3(10, 5.05f, 3.45f), new Vector3(46, 0.4f, 0.15f), Color.Rgb(200, 60, 50));
        // Posts stand 7 apart from x -11 to 31, inside the canopy's span of -13 to 33. They run
        // from the platform's top at 1.1 up to 5.3, ending within the canopy's thickness so that
        // no gap shows.
        for (int i = 0; i < 7; i++)
        {
            float x = -11f + i * 7f;
            Part(station, "Post" + i, PrimitiveType.Cube, new Vector3(x, 3.2f, 7.6f), new Vector3(0.3f, 4.2f, 0.3f), Color.Rgb(60, 66, 78));
            // A bench goes into every second gap, halfway to the next post: x -7.5, 6.5, 20.5 and
            // 34.5.
            if (i % 2 == 0)
            {
                Part(station, "Bench" + i, PrimitiveType.Cube, new Vector3(x + 3.5f, 1.55f, 7f), new Vector3(2.4f, 0.16f, 0.7f), Color.Rgb(130, 84, 50));
                Part(station, "BenchBack" + i, PrimitiveType.Cube, new Vector3(x + 3.5f, 1.95f, 7.35f), new Vector3(2.4f, 0.6f, 0.1f), Color.Rgb(130, 84, 50));
            }
        }
        // Station building with windows, a door and a name board.
        Part(station, "Building", PrimitiveType.Cube, new Vector3(12, 3.6f, 13f), new Vector3(26, 7.2f, 7f), Color.Rgb(222, 206, 176));
        Part(station, "Roof", PrimitiveType.Cube, new Vector3(12, 7.5f, 13f), new Vector3(27.5f, 0.6f, 8f), Color.Rgb(150, 70, 52));
        Part(station, "Tower", PrimitiveType.Cube, new Vector3(12, 9f, 13f), new Vector3(5, 3.5f, 5), Color.Rgb(222, 206, 176));
        Part(station, "TowerRoof", PrimitiveType.Cube, new Vector3(12, 11f, 13f), new Vector3(5.8f, 0.5f, 5.8f), Color.Rgb(150, 70, 52));
        // Turned by 90 degrees about x so that the cylinder's flat end faces the camera's side.
        // The tower's front is at z 10.5, and the hand at 10.38 lies in front of the dial.
        Part(station, "Clock", PrimitiveType.Cylinder, new Vector3(12, 9.2f, 10.45f), new Vector3(2.2f, 0.05f, 2.2f), Color.white, Quaternion.Euler(90, 0, 0));
        Part(station, "ClockHand", PrimitiveType.Cube, new Vector3(12, 9.6f, 10.38f), new Vector3(0.12f, 0.8f, 0.05f), Theme.Menu.Dark);
        for (int i = 0; i < 6; i++)
        {
            float x = 1.5f + i * 4.2f;
            // Windows 2 and 3 would stand at x 9.9 and 14.1 and, being 2 wide, cut into the door,
            // which takes up 10.5 to 13.5.
            if (i == 2 || i == 3) continue;
            Part(station, "Window" + i, PrimitiveType.Cube, new Vector3(x, 3.6f, 9.45f), new Vector3(2f, 2.4f, 0.12f), Color.Rgb(60, 90, 120));
        }
        Part(station, "Door", PrimitiveType.Cube, new Vector3(12, 2.3f, 9.45f), new Vector3(3f, 3.4f, 0.12f), Color.Rgb(96, 60, 40));
        var board = Part(station, "NameBoard", PrimitiveType.Cube, new Vector3(12, 6.4f, 9.4f), new Vector3(11f, 1.1f, 0.15f), Color.Rgb(24, 52, 110));
        var name = new GameObject("NameText", station).AddComponent<TextMesh>();
        name.text = "VELMORA";
        name.color = Color.white;
        name.characterSize = 0.5f;
        name.fontSize = 48;
        // The board's front is at z 9.4 - 0.075 = 9.325 and the text goes to 9.28. A smaller
        // offset than 0.075 would bury the letters in the board.
        name.transform.position = board.transform.position + new Vector3(0, 0, -0.12f);
        _ = board;

        // Signal at the platform's end.
        Part(station, "SignalPost", PrimitiveType.Cube, new Vector3(48, 2.4f, 2.6f), new Vector3(0.25f, 4.8f, 0.25f), Color.Rgb(50, 54, 62));
        Part(station, "SignalHead", PrimitiveType.Cube, new Vector3(48, 5f, 2.6f), new Vector3(0.7f, 1.4f, 0.5f), Theme.Menu.Dark);
        // Unlit, so the lamp keeps its full green whatever light falls on it. At z 2.32 it pokes
        // out of the head, whose front is at 2.35.
        Part(station, "SignalLamp", PrimitiveType.Sphere, new Vector3(48, 5.3f, 2.32f), new Vector3(0.36f, 0.36f, 0.1f), Color.Rgb(60, 230, 90), unlit: true);

        // Trees in loose rows, hills behind them.
        var trees = new GameObject("Trees", root).transform;
        // A fixed seed gives the same trees in every build. Both tree loops draw from this one
        // sequence, so an extra NextDouble in the first also moves the trees of the second.
        var random = new System.Random(7);
        for (int i = 0; i < 34; i++)
        {
            // A step of 4.6 with up to 3 of jitter keeps the trees in order from left to right
            // while hiding the regular spacing.
            float x = -70f + i * 4.6f + (float)random.NextDouble() * 3f;
            float z = 20f + (float)random.NextDouble() * 26f;
            // Trees behind the station building are pushed back to keep clear of its roof, which
            // ends at z 17: a tree at x 10, z 21 moves to z 31, while one at z 27 stays.
            if (x > -4f && x < 28f && z < 26f) z += 10f;
            Tree(trees, "Tree" + i, new Vector3(x, 0, z), 0.8f + (float)random.NextDouble() * 0.7f, i % 3 == 0);
        }
        // On the camera's side of the line only where they cannot stand in front of the train.
        for (int i = 0; i < 14; i++)
        {
            // The last of these trees has x between 1 and 4, short of the show train's stop at x
            // 16. More trees or a wider step would carry the row in front of the resting engine.
            float x = -90f + i * 7f + (float)random.NextDouble() * 3f;
            float z = -16f - (float)random.NextDouble() * 20f;
            Tree(trees, "NearTree" + i, new Vector3(x, 0, z), 0.9f + (float)random.NextDouble() * 0.6f, i % 2 == 0);
        }
        var hills = new GameObject("Hills", root).transform;
        // The hills are flattened spheres with their centres below ground, so just the upper caps
        // rise over the field.
        Part(hills, "Hill0", PrimitiveType.Sphere, new Vector3(-40, -6, 140), new Vector3(150, 40, 60), Color.Rgb(88, 128, 74));
        Part(hills, "Hill1", PrimitiveType.Sphere, new Vector3(80, -10, 170), new Vector3(200, 60, 70), Color.Rgb(80, 120, 70));
        Part(hills, "Hill2", PrimitiveType.Sphere, new Vector3(200, -8, 120), new Vector3(140, 44, 60), Color.Rgb(92, 132, 78));

        // Kept in a static until BuildScreens ties it to the splash panel and clears the field, so
        // the backdrop has to be built before the screens.
        ShowTrain = BuildShowTrain(root);
    }

    /// <summary>The show train of the scene being built, shown by the splash cover as it goes.</summary>
    private static GameObject ShowTrain;

    /// <summary>Where the show train comes to rest: its engine at the platform.</summary>
    private static readonly Vector3 ShowTrainStop = new(16f, 0f, 0f);
    /// <summary>
    /// The train starts this far short of its stop, at x 16 - 70 = -54. Run and speed belong
    /// together: 70 / 10.5 is about 6.7 seconds when speed is taken as units per second, so a
    /// longer run or a lower speed soon uses up the 7.5 allowed.
    /// </summary>
    private const float ShowTrainRun = 70f;
    private const float ShowTrainSpeed = 10.5f;

    /// <summary>
    /// The train the player drives, in the chosen garage look. It is shown when the splash cover
    /// lifts and then drives in to the platform, well inside the 7.5 s its drive is allowed.
    /// </summary>
    private static GameObject BuildShowTrain(Transform root)
    {
        // The saved choice is clamped before use, so a number outside the list of looks still
        // leads to a train that exists. With nothing saved, GetInt gives 0, the first look.
        int chosen = TrainLooks.Clamp(PlayerPrefs.GetInt(Keys.TruckSelected));
        var train = TrainModelOf(root, "ShowTrain", chosen);
        train.transform.position = ShowTrainStop - new Vector3(ShowTrainRun, 0f, 0f);
        // The model's nose points along its own z axis. A quarter turn about y points it along +x,
        // the direction from the start to the stop.
        train.transform.rotation = Quaternion.Euler(0f, 90f, 0f);

        // Both markers hang under the backdrop root and not under the train, since as its children
        // they would move along with it and never be reached.
        var stop = new GameObject("ShowTrainStop", root).transform;
        stop.position = ShowTrainStop;
        var look = new GameObject("ShowTrainLook", root).transform;
        // The second marker lies 400 beyond the stop on the same line, so the direction from the
        // train to it stays +x during the whole run and at the stop.
        look.position = ShowTrainStop + new Vector3(400f, 0f, 0f);
        var drive = train.AddComponent<TrainMoveMenu>();
        drive.Target1 = stop;
        drive.TruckLook = look;
        drive.speed = ShowTrainSpeed;
        train.AddComponent<TrainScriptFalseMenu>().TrainMoveMenuScript = drive;
        // Switched off with its drive already set up, so the run does not begin behind the splash.
        // The handler added in BuildScreens switches it on when the splash panel is disabled.
        train.SetActive(false);
        return train;
    }

    /// <summary>
    /// Puts a trunk and two spheres under a scaled root. The parts' offsets scale along with their
    /// sizes, so a tree of 0.8 and one of 1.5 both stand on the ground with the crown on the trunk.
    /// </summary>
    private static void Tree(Transform parent, string name, Vector3 at, float scale, bool pine)
    {
        var tree = new GameObject(name, parent).transform;
        tree.position = at;
        tree.localScale = new Vector3(scale, scale, scale);
        Part(tree, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.5f, 1.5f, 0.5f), Color.Rgb(102, 72, 48));
        if (pine)
        {
            Part(tree, "Lower", PrimitiveType.Sphere, new Vector3(0, 3.6f, 0), new Vector3(3.6f, 3.2f, 3.6f), Color.Rgb(46, 104, 60));
            Part(tree, "Upper", PrimitiveType.Sphere, new Vector3(0, 5.8f, 0), new Vector3(2.4f, 3f, 2.4f), Color.Rgb(52, 116, 66));
        }
        else
        {
            Part(tree, "Crown", PrimitiveType.Sphere, new Vector3(0, 4.2f, 0), new Vector3(4.4f, 3.8f, 4.4f), Color.Rgb(78, 140, 62));
            Part(tree, "Crown2", PrimitiveType.Sphere, new Vector3(0.8f, 5.2f, 0.4f), new Vector3(2.6f, 2.4f, 2.6f), Color.Rgb(90, 154, 70));
        }
    }

    /// <summary>Ballast, sleepers and two rails along x, centred on <paramref name="at"/>.</summary>
    private static void Track(Transform parent, string name, Vector3 at, float length)
    {
        // The parts are local to this root, so a turned parent turns the whole track. The garage
        // bays use that to lay it along z.
        var track = new GameObject(name, parent).transform;
        track.localPosition = at;
        Part(track, "Ballast", PrimitiveType.Cube, new Vector3(0, 0.12f, 0), new Vector3(length, 0.24f, 4.2f), Color.Rgb(132, 122, 110));
        var sleepers = new BoxBatch();
        // Sleepers begin 0.4 inside the end and repeat every 1.1. A length of 420 gives 382 of
        // them, from x -209.6 to 209.5, so the last one still lies on the ballast.
        for (float x = -length / 2 + 0.4f; x < length / 2; x += 1.1f)
            sleepers.Add(new Vector3(x, 0.32f, 0), new Vector3(0.34f, 0.16f, 2.7f));
        MeshPart(track, "Sleepers", sleepers.ToMesh("sleepers"), Color.Rgb(92, 70, 52));
        // The rails lie 1.44 apart between centres. Their underside at 0.39 dips 0.01 into the
        // sleepers, which end at 0.40, so no slit shows.
        Part(track, "RailL", PrimitiveType.Cube, new Vector3(0, 0.47f, 0.72f), new Vector3(length, 0.16f, 0.12f), Color.Rgb(150, 150, 158));
        Part(track, "RailR", PrimitiveType.Cube, new Vector3(0, 0.47f, -0.72f), new Vector3(length, 0.16f, 0.12f), Color.Rgb(150, 150, 158));
    }

    // ---------------------------------------------------------------- garage

    internal static TractorContainer BuildGarage(MenuScript menu)
    {
        // Root of everything in the garage, canvas and camera included, so switching this one
        // object on or off through menu.TrainSelectionArea does the same for the whole hall.
        // Positions below are relative to it unless set as world positions.
        var area = new GameObject("TrainSelectionArea");
        area.transform.position = GarageOrigin;
        area.AddComponent<AudioSource>();
        menu.TrainSelectionArea = area;
        var hall = new GameObject("Hall", area.transform).transform;
        hall.localPosition = Vector3.zero;

        // With four bays the middle is x 24 and the hall spans -16 to 64, one full spacing beyond
        // the outer tracks. Lengthwise the floor is centred at 55 - 24 = 31 and covers z -24 to
        // 86, leaving more room behind the noses, at z 0, than in front.
        float width = TrackSpacing * 5f, depth = 110f, height = 13f;
        float midX = TrackSpacing * 1.5f;
        Part(hall, "Floor", PrimitiveType.Cube, new Vector3(midX, -0.1f, depth / 2 - 24), new Vector3(width, 0.2f, depth), Color.Rgb(74, 78, 86));
        Part(hall, "BackWall", PrimitiveType.Cube, new Vector3(midX, height / 2, depth - 24), new Vector3(width, height, 0.4f), Color.Rgb(120, 128, 140));
        Part(hall, "FrontWall", PrimitiveType.Cube, new Vector3(midX, height / 2, -26f), new Vector3(width, height, 0.4f), Color.Rgb(110, 118, 132));
        Part(hall, "LeftWall", PrimitiveType.Cube, new Vector3(midX - width / 2, height / 2, depth / 2 - 24), new Vector3(0.4f, height, depth), Color.Rgb(132, 140, 152));
        Part(hall, "RightWall", PrimitiveType.Cube, new Vector3(midX + width / 2, height / 2, depth / 2 - 24), new Vector3(0.4f, height, depth), Color.Rgb(132, 140, 152));
        Part(hall, "Ceiling", PrimitiveType.Cube, new Vector3(midX, height, depth / 2 - 24), new Vector3(width, 0.3f, depth), Color.Rgb(60, 64, 72));
        Part(hall, "WallBand", PrimitiveType.Cube, new Vector3(midX, 2.2f, -25.7f), new Vector3(width, 1.2f, 0.1f), Color.Rgb(230, 170, 40));
        // Bay i lies under train i, and the trains below are counted by TrainLooks.Count. A
        // further look therefore needs this count, the hall's width and its middle changed as
        // well.
        for (int i = 0; i < 4; i++)
        {
            float x = i * TrackSpacing;
            var track = new GameObject("Bay" + i, hall).transform;
            track.localPosition = new Vector3(x, 0, depth / 2 - 24);
            // Track lays its rails along x. The quarter turn brings them along the hall's depth,
            // and the length of depth - 2 stops them 1 short of both floor ends.
            track.localRotation = Quaternion.Euler(0, 90, 0);
            Track(track, "Track", Vector3.zero, depth - 2f);
            Part(hall, "BayNumberPlate" + i, PrimitiveType.Cube, new Vector3(x, 9.5f, -25.6f), new Vector3(3.2f, 1.8f, 0.1f), Color.Rgb(24, 52, 110));
            var number = new GameObject("BayNumber" + i, hall).AddComponent<TextMesh>();
            number.text = "0" + (i + 1);
            number.fontSize = 48;
            number.characterSize = 1f;
            number.transform.localPosition = new Vector3(x, 9.5f, -25.5f);
            // The lines run between bays, at x 8, 24 and 40, so four bays need three.
            if (i < 3)
                Part(hall, "FloorLine" + i, PrimitiveType.Cube, new Vector3(x + TrackSpacing / 2, 0.01f, depth / 2 - 24), new Vector3(0.25f, 0.02f, depth), Color.Rgb(230, 190, 40));
            // Five lamps per bay at z -16, 2, 20, 38 and 56, hung at 12.7 so that they stay just
            // below the ceiling.
            for (int k = 0; k < 5; k++)
                Part(hall, "Lamp" + i + "_" + k, PrimitiveType.Cube, new Vector3(x, height - 0.3f, -16 + k * 18), new Vector3(1.2f, 0.15f, 6f), Color.Rgb(255, 250, 230), unlit: true);
        }

        var garage = area.AddComponent<TractorContainer>();
        garage.left_right_btnClick = MenuSounds.Browse;
        // The price, status, train, focus and card arrays run in parallel: index i means look i of
        // TrainLooks.All in each of them. The status entries are left null here.
        garage.tractorPrice = new int[TrainLooks.Count];
        for (int i = 0; i < TrainLooks.Count; i++) garage.tractorPrice[i] = TrainLooks.All[i].Price;
        garage.tractorStatus = new string[TrainLooks.Count];
        garage.tractors = new GameObject[TrainLooks.Count];
        var focus = new Transform[TrainLooks.Count];
        for (int i = 0; i < TrainLooks.Count; i++)
        {
            var train = TrainModelOf(area.transform, "Train" + i, i);
            // Noses towards the camera side of the hall, coaches running back into it.
            train.transform.localPosition = new Vector3(i * TrackSpacing, 0, 0);
            train.transform.localRotation = Quaternion.Euler(0, 180, 0);
            garage.tractors[i] = train;
            // The point the camera aims at, 2.6 up and 4 towards the nose. As the train is turned
            // by 180 degrees, local z 4 becomes -4 in the hall. Being a child, the point follows
            // the train if that is moved.
            var look = new GameObject("Focus", train.transform).transform;
            look.localPosition = new Vector3(0, 2.6f, 4f);
            focus[i] = look;
        }

        var cameraObject = new GameObject("GarageCamera", area.transform);
        var camera = cameraObject.AddComponent<Camera>();
        // A camera of higher depth draws after one of lower depth, so the garage picture ends up
        // on top of what such a camera has drawn.
        camera.depth = 1f;
        camera.fieldOfView = 50f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = Color.Rgb(40, 44, 52);
        var follow = cameraObject.AddComponent<SmoothFollow_trainSelection_new>();
        follow.target = focus;
        // At rest the camera stands distance / step length from the train: 14 units here.
        follow.distance = GarageViewDistance * Time.fixedDeltaTime;
        follow.height = 4f;
        follow.heightDamping = 2f;
        follow.rotationDamping = 3f;
        // Places the camera at its resting place behind the yaw direction, so the first view does
        // not start with a swing. With a yaw of 0 it would stand 14 towards -z from the first
        // focus point and 4 above it.
        float yaw = follow.camera_rotaion * Mathf.Deg2Rad;
        cameraObject.transform.position = focus[0].position - GarageViewDistance * new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) + new Vector3(0, follow.height, 0);
        cameraObject.transform.LookAt(focus[0]);

        BuildGarageUi(area.transform, garage, follow, menu);
        // Hidden until it is wanted. This comes last, once the trains, the camera and the canvas
        // are in place and wired.
        area.SetActive(false);
        return garage;
    }

    /// <summary>
    /// Creates the garage's canvas and stores its objects in the fields of the garage that control
    /// them. The trains and the camera follower must exist already, because the arrows and buttons
    /// bind to their methods.
    /// </summary>
    private static void BuildGarageUi(Transform area, TractorContainer garage, SmoothFollow_trainSelection_new follow, MenuScript menu)
    {
        // Order -1 puts this canvas below the menu's at 0. The train-type screen there is clear,
        // so these controls show through it and can be clicked, with its header bar on top.
        var canvasObject = Ui.Canvas("GarageCanvas", -1);
        canvasObject.transform.SetParent(area, false);
        garage.canvasObj = canvasObject;
        var c = canvasObject.transform;

        // Each arrow has two handlers, one for the garage's selection and one for the camera's
        // target. Both are needed, otherwise the camera would show a different train from the one
        // that the price and card describe.
        var browseLeft = SymbolBtn(c, "LeftBtn", "<", new Vector2(90, 20), new Vector2(120, 120), new Color(0.08f, 0.12f, 0.2f, 0.8f), Left, 64, garage.ToggleLeft, follow.pre_Train);
        var browseRight = SymbolBtn(c, "RightBtn", ">", new Vector2(-90, 20), new Vector2(120, 120), new Color(0.08f, 0.12f, 0.2f, 0.8f), Right, 64, garage.ToggleRight, follow.next_train);
        PressFeedback(browseLeft);
        PressFeedback(browseRight);
        garage.leftBtn = c.Find("LeftBtn").gameObject;
        garage.rightBtn = c.Find("RightBtn").gameObject;
        // Half of the 120 side makes the arrows round. Btn limits the radius to 20, so it has to
        // be raised afterwards.
        foreach (var arrow in new[] { garage.leftBtn, garage.rightBtn })
            ((Image)arrow.GetComponent<Button>().targetGraphic).cornerRadius = 60f;

        // Cash, under the header's right end.
        Box(c, "CashBox", new Vector2(-180, -160), new Vector2(300, 72), Theme.Menu.Header, TopRight, 36f).raycastTarget = false;
        Coin(c, new Vector2(-292, -160), 48, TopRight);
        garage.coin = Value(c, "CoinText", "0", 38, new Vector2(-160, -160), new Vector2(210, 60), TopRight, Theme.Menu.Gold, TextAnchor.MiddleRight, bold: true);

        // One card per look, stacked in the same corner. The garage gets them through spec in look
        // order, and just one may be active at a time or their texts overlap.
        garage.spec = new GameObject[TrainLooks.Count];
        for (int i = 0; i < TrainLooks.Count; i++)
        {
            var style = TrainLooks.All[i];
            var card = Box(c, "Spec" + i, new Vector2(250, 150), new Vector2(440, 230), new Color(0.06f, 0.10f, 0.18f, 0.88f), BottomLeft, 22f);
            card.raycastTarget = false;
            var t = card.transform;
            Shape(t, "Swatch", SpriteShape.RoundedRectangle, new Vector2(-180, 70), new Vector2(40, 40), style.Body);
            Shape(t, "SwatchStripe", SpriteShape.Rectangle, new Vector2(-180, 62), new Vector2(40, 8), style.Stripe);
            Label(t, "Name", style.NameKey, 36, new Vector2(24, 70), new Vector2(360, 52), color: Theme.Menu.Text, alignment: TextAnchor.MiddleLeft, bold: true);
            Label(t, "About", style.AboutKey, 24, new Vector2(0, 2), new Vector2(400, 70), color: Theme.Menu.Muted, alignment: TextAnchor.MiddleLeft);
            Label(t, "Coaches", "garage.coaches", 24, new Vector2(0, -70), new Vector2(400, 40), color: Theme.Menu.Muted, alignment: TextAnchor.MiddleLeft);
            garage.spec[i] = card.gameObject;
        }

        // A bare holder for the plate, icon and text, so the garage can show or hide the locked
        // sign through a single object.
        var locked = new GameObject("Locked", c);
        var lockedRect = locked.AddComponent<RectTransform>();
        lockedRect.anchorMin = lockedRect.anchorMax = Center;
        lockedRect.anchoredPosition = new Vector2(0, 150);
        lockedRect.sizeDelta = new Vector2(280, 90);
        Box(locked.transform, "Back", Vector2.zero, new Vector2(280, 90), new Color(0.05f, 0.07f, 0.12f, 0.8f), corner: 45f).raycastTarget = false;
        Shape(locked.transform, "LockIcon", SpriteShape.Lock, new Vector2(-86, 0), new Vector2(44, 52), Theme.Menu.Gold);
        Label(locked.transform, "Text", "garage.locked", 36, new Vector2(26, 0), new Vector2(180, 60), color: Theme.Menu.Text, bold: true);
        garage.locked = locked;

        // The price text and coin are children of the tag, and the garage receives the tag as
        // coinBtn, so hiding that hides the price as a whole.
        var priceTag = Box(c, "PriceTag", new Vector2(-200, 196), new Vector2(260, 70), Theme.Menu.Header, BottomRight, 35f);
        priceTag.raycastTarget = false;
        Coin(priceTag.transform, new Vector2(-88, 0), 44);
        garage.price = Value(priceTag.transform, "PriceText", "", 38, new Vector2(24, 0), new Vector2(170, 60), null, Theme.Menu.Gold, TextAnchor.MiddleLeft, bold: true);
        garage.coinBtn = priceTag.gameObject;

        // The hint's check is listed before the purchase and so runs first, while the purchase has
        // not yet changed anything. In the reverse order it would judge the state left by the
        // purchase.
        var hint = c.gameObject.AddComponent<PurchaseHint>();
        var buy = Btn(c, "BuyBtn", "garage.buy", new Vector2(-200, 90), new Vector2(300, 92), Theme.Menu.Amber, BottomRight, 42, hint.Check, garage.Purchase);
        garage.purchaseBtn = buy.gameObject;
        // Occupies exactly the place of the buy button, so the garage has to show one of the two
        // at a time. Naxt runs before the menu's own handler.
        var select = Btn(c, "SelectBtn", "garage.select", new Vector2(-200, 90), new Vector2(300, 92), Theme.Menu.Primary, BottomRight, 42, garage.Naxt, menu.Select_Btn);
        garage.nextBtn = select.gameObject;

        var message = Box(c, "NotEnoughCash", new Vector2(-200, 290), new Vector2(340, 64), new Color(0.75f, 0.2f, 0.18f, 0.95f), BottomRight, 32f);
        message.raycastTarget = false;
        Label(message.transform, "Text", "garage.not_enough_cash", 30, Vector2.zero, new Vector2(320, 56), bold: true);
        // Starts hidden. The message is a child of the canvas, not of the hint, so hiding it does
        // not stop the hint component, which sits on the canvas object.
        message.gameObject.SetActive(false);
        hint.garage = garage;
        hint.message = message.gameObject;

    }

    // ---------------------------------------------------------------- trains

    /// <summary>The trains on show share one set of meshes and one paint per menu build.</summary>
    private static TrainModel.Meshes TrainMeshes;
    private static Material TrainPaint;

    /// <summary>A garage train from the one train model, standing on the menu's rails.</summary>
    private static GameObject TrainModelOf(Transform parent, string name, int look) =>
        TrainModel.Display(parent, name, look, RailTop, TrainMeshes, TrainPaint);

    // ---------------------------------------------------------------- shapes

    private static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 localScale, Color color,
        Quaternion? rotation = null, bool unlit = false)
    {
        // Position, scale and rotation are local, so the shape takes on its parent's placement,
        // turn and scale. Without a rotation it keeps the parent's own direction.
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        if (rotation is Quaternion r) go.transform.localRotation = r;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Primitive(type);
        // The material comes from the cache and is shared with other shapes, so recolouring one
        // shape means giving it another material, not editing this one.
        renderer.sharedMaterial = MaterialOf(color, unlit);
        return go;
    }

    /// <summary>
    /// Counterpart of Part for a mesh whose vertices already hold the final sizes: it stays at the
    /// parent's origin, unscaled and lit.
    /// </summary>
    private static GameObject MeshPart(Transform parent, string name, Mesh mesh, Color color)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = MaterialOf(color, false);
        return go;
    }

    /// <summary>
    /// Returns the cached material of a colour and creates it at the first request. Lit and unlit
    /// versions of one colour are separate entries.
    /// </summary>
    private static Material MaterialOf(Color color, bool unlit)
    {
        // A real alpha is never negative, so -1 marks the unlit version: lit white has the key (1,
        // 1, 1, 1) and unlit white (1, 1, 1, -1). Unlit colours are therefore told apart by red,
        // green and blue alone.
        var key = unlit ? new Color(color.r, color.g, color.b, -1f) : color;
        if (!Materials.TryGetValue(key, out var m))
            Materials[key] = m = new Material(color) { lit = !unlit };
        return m;
    }

    /// <summary>Many boxes in one mesh (sleepers): one draw instead of hundreds.</summary>
    private sealed class BoxBatch
    {
        /// <summary>
        /// Vertices and normals run in parallel, one normal per vertex. Triangles hold indices into
        /// both, three to a triangle.
        /// </summary>
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<int> _triangles = new();

        /// <summary>
        /// For each face its outward normal n and two edge directions with u × v = n, for example
        /// up × forward = right. Swapping u and v in a row reverses that face's winding, so it
        /// would be seen from inside the box.
        /// </summary>
        private static readonly (Vector3 n, Vector3 u, Vector3 v)[] Faces =
        {
            (Vector3.right, Vector3.up, Vector3.forward), (Vector3.left, Vector3.forward, Vector3.up),
            (Vector3.up, Vector3.forward, Vector3.right), (Vector3.down, Vector3.right, Vector3.forward),
            (Vector3.forward, Vector3.right, Vector3.up), (Vector3.back, Vector3.up, Vector3.right),
        };

        public void Add(Vector3 center, Vector3 size)
        {
            // Scaling a unit direction by the half size gives the distance from the centre to that
            // face. For a sleeper of 0.34 × 0.16 × 2.7 the right face lies 0.17 out.
            var half = size * 0.5f;
            foreach (var (n, u, v) in Faces)
            {
                // Corners ordered so that the cross product of the first two edges points outwards.
                var c = center + Vector3.Scale(n, half);
                var du = Vector3.Scale(u, half);
                var dv = Vector3.Scale(v, half);
                // Index of this face's first corner, taken before the corners are added, since the
                // triangles count from it. A box adds 24 vertices and 36 indices, so its second
                // face starts 4 later.
                int start = _vertices.Count;
                _vertices.Add(c - du - dv);
                _vertices.Add(c + du - dv);
                _vertices.Add(c + du + dv);
                _vertices.Add(c - du + dv);
                // The faces do not share corners, so each keeps its own flat normal and the box's
                // edges look sharp.
                for (int i = 0; i < 4; i++) _normals.Add(n);
                // Two triangles share the diagonal from corner 0 to corner 2 and run the same way
                // round, so both face outwards.
                _triangles.Add(start); _triangles.Add(start + 1); _triangles.Add(start + 2);
                _triangles.Add(start); _triangles.Add(start + 2); _triangles.Add(start + 3);
            }
        }

        /// <summary>
        /// Copies the lists into arrays, so boxes added afterwards do not reach a mesh already
        /// made. The texture coordinates are all zero, one per vertex, as the sleepers are plain
        /// coloured.
        /// </summary>
        public Mesh ToMesh(string name) => new()
        {
            name = name,
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            uv = new Vector2[_vertices.Count],
            triangles = _triangles.ToArray(),
        };
    }
}
