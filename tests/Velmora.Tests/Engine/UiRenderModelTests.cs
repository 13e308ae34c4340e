/*
 * Builds scenes in a headless host and checks what the render side then offers for drawing: camera
 * order, the renderer list, materials, sprite order and size, fog and ambient light, and pending
 * captures. Objects are made inside the callback given to host.Load, and the assertions run after
 * it returns. A second Load replaces the scene, which shows what is dropped and what survives.
 */
namespace Velmora.Tests.Engine;

/// <summary>The rendering model the backend draws from (cameras, renderers, sprites, materials, settings).</summary>
public class UiRenderModelTests
{
    [Fact]
    public void The_main_camera_is_the_enabled_one_of_highest_depth_and_cameras_draw_by_depth()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Camera map = null, mainCam = null, cabin = null, off = null;
        host.Load(() =>
        {
            Camera Make(string name, float depth) { var c = new GameObject(name).AddComponent<Camera>(); c.depth = depth; return c; }
            mainCam = Make("Main", 0f);
            cabin = Make("Cabin", 0f);
            off = Make("Off", 9f);
            map = Make("Map", 5f);
            off.enabled = false;
        });
        // Off has the highest depth, 9, but is disabled, so Map wins with 5. In the list below,
        // Main and Cabin tie at 0 and keep the order in which they were created.
        Assert.Same(map, Camera.main);
        var order = new List<Camera>();
        host.Engine.Render.GetCamerasByDepth(order);
        Assert.Equal(new[] { "Main", "Cabin", "Map" }, order.Select(c => c.name));
        map.gameObject.SetActive(false);
        // With Map inactive, two cameras tie for the highest depth and the one created first is
        // chosen.
        Assert.Same(mainCam, Camera.main);
    }

    [Fact]
    public void Unloading_a_large_scene_empties_the_draw_lists_at_once_and_keeps_the_rest_in_order()
    {
        using var host = new HeadlessHost(new EngineOptions());
        const int Count = 50_000;
        GameObject kept = null;
        host.Load(() =>
        {
            for (int i = 0; i < Count; i++) new GameObject("Block" + i).AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Cube);
            kept = new GameObject("Kept");
            kept.AddComponent<MeshRenderer>();
            kept.AddComponent<Camera>();
            EngineObject.DontDestroyOnLoad(kept);
        });
        var render = host.Engine.Render;
        // The extra one is the renderer on the kept object, created after the blocks.
        Assert.Equal(Count + 1, render.Renderers.Count);
        EngineObject.Destroy(render.Renderers[10].gameObject);
        EngineObject.Destroy(render.Renderers[20].gameObject);
        // Destroyed objects leave the list without waiting for a step or a load: with Block10
        // gone, index 10 already holds Block11.
        Assert.Equal(new[] { "Block9", "Block11" }, new[] { render.Renderers[9].name, render.Renderers[10].name });

        // The clock covers the load and the first look at the list, so clean-up put off until the
        // list is read counts as well.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Load(() => new GameObject("Empty"));
        Assert.Single(render.Renderers);
        clock.Stop();
        Assert.Same(kept.GetComponent<MeshRenderer>(), render.Renderers[0]);
        Assert.Single(render.Cameras);
        Assert.True(clock.ElapsedMilliseconds < 3000, $"unloading {Count} objects took {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void A_shared_material_changes_every_user_and_an_own_material_only_its_object()
    {
        using var host = new HeadlessHost(new EngineOptions());
        MeshRenderer a = null, b = null;
        var shared = new Material(Color.white, "Rails");
        host.Load(() =>
        {
            a = GameObject.CreatePrimitive(PrimitiveType.Cube, "A").GetComponent<MeshRenderer>();
            b = GameObject.CreatePrimitive(PrimitiveType.Cube, "B").GetComponent<MeshRenderer>();
            // Both renderers point to one Material object, so the changes made through shared
            // below need no call on either renderer.
            a.sharedMaterial = b.sharedMaterial = shared;
        });
        // Offsets are kept per texture name, and mainTextureOffset reads the one stored under
        // _MainTex.
        shared.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));
        shared.SetTextureOffset("_DetailTex", new Vector2(0f, 0.25f));
        Assert.Equal(new Vector2(0.5f, 0f), b.DrawMaterial.mainTextureOffset);
        Assert.Equal(new Vector2(0f, 0.25f), b.DrawMaterial.GetTextureOffset("_DetailTex"));

        a.material.color = Color.red;                    // a's own copy from now on
        // Repeated reads must give the same instance; with a new copy each time, a change made
        // through one read would be lost to the next.
        Assert.Same(a.materials[0], a.materials[0]);
        Assert.NotSame(shared, a.DrawMaterial);
        Assert.Equal(Color.white, b.DrawMaterial.color);
        // The own copy starts from the shared material's values, so the detail offset set before
        // the copy was made is still there.
        Assert.Equal(new Vector2(0f, 0.25f), a.DrawMaterial.GetTextureOffset("_DetailTex"));

        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>();
        // Asking the clone for its material gives it a copy of its own, so blue does not reach a.
        // Its sharedMaterial remains the common one.
        copy.material.color = Color.blue;
        Assert.Equal(Color.red, a.DrawMaterial.color);
        Assert.Same(shared, copy.sharedMaterial);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_at_their_picture_size()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var picture = Sprite.Create(new Texture2D(200, 50), "Arrow");
        host.Load(() =>
        {
            SpriteRenderer Make(string name, int order, bool on = true)
            {
                var s = new GameObject(name).AddComponent<SpriteRenderer>();
                s.sprite = picture;
                s.sortingOrder = order;
                s.enabled = on;
                return s;
            }
            Make("Top", 300);
            Make("Low", -2);
            // It has the highest sorting order but is disabled, so it must be missing from the
            // list, not last in it.
            Make("Hidden", 500, false);
            Make("Mid", 0).transform.localScale = new Vector3(2f, 2f, 1f);
        });
        var order = new List<SpriteRenderer>();
        host.Engine.Render.GetSpritesInOrder(order);
        Assert.Equal(new[] { "Low", "Mid", "Top" }, order.Select(s => s.name));
        Assert.Equal(new Vector2(2f, 0.5f), order[1].DrawSize);           // 200 × 50 px at 100 px a unit
        // DrawSize leaves out the object's scale and bounds applies it: 2 × 2 and 0.5 × 2 give 4
        // by 1, with no thickness.
        Assert.Equal(new Vector3(4f, 1f, 0f), order[1].bounds.size);
    }

    [Fact]
    public void Fog_and_ambient_light_belong_to_the_scene_and_captures_wait_for_the_backend()
    {
        using var host = new HeadlessHost(new EngineOptions());
        host.Load(() =>
        {
            RenderSettings.fog = true;
            RenderSettings.ambientLight = new Color(0.36f, 0.84f, 1f);
        });
        Assert.True(RenderSettings.fog);
        // This scene sets no render settings of its own, so the values read next are defaults and
        // nothing carries over from the scene before.
        host.Load(() => new GameObject("Menu"));
        Assert.False(RenderSettings.fog);
        Assert.Equal(new RenderSettingsState().ambientLight, RenderSettings.ambientLight);

        ScreenCapture.CaptureScreenshot("screenshot1.png");
        // A blank name is refused with a logged error and no exception, and leaves nothing in the
        // queue. The first request stays pending, as nothing here draws a frame to take it.
        ScreenCapture.CaptureScreenshot("  ");
        Assert.Equal(new[] { "screenshot1.png" }, host.Engine.Render.PendingCaptures);
        Assert.Contains(host.Engine.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("screen capture"));
    }
}
