/*
 * Feeds hand-built frame records to PictureCache.Decide and checks the plan that comes back: keep
 * the picture, draw over parts of it on top of the still layer, or draw it whole. Scene turns a
 * list of named items into a record, and Settled runs such a scene until the layer holds its still
 * walls and an unchanged frame is kept. Most tests start there, change one thing, decide once more
 * and look at the plan, the layer's members and the boxes. The cache remembers earlier frames, so
 * the number and order of Decide calls is part of each test. The fields of draws and labels are
 * listed by reflection, so a new constructor parameter becomes a new case by itself.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine.Raylib;
using Xunit;
using RL = Raylib_cs;

namespace Voltwarden.Window.Tests;

/// <summary>
/// When the kept 3D picture is reused, when the still layer is taken again, and where the
/// target is drawn over: decided from the frame's record alone, without a window.
/// </summary>
public class PictureCacheTests
{
    /// <summary>
    /// The name stands for the draw's owner from frame to frame. Box is the draw's place on screen,
    /// with the lower corner in X and Y and the upper one in Z and W; it is given by hand, not
    /// projected from the matrix.
    /// </summary>
    private sealed record Item(string Name, PreparedDraw Draw, Vector4 Box);

    /// <summary>
    /// Only the mesh, the place and the opaque flag vary, so two draws made with the same arguments
    /// are equal and count as unchanged. The mesh and texture ids are plain numbers with nothing
    /// loaded behind them.
    /// </summary>
    private static PreparedDraw Draw(uint mesh, float x, bool opaque = true) =>
        new(new RL.Mesh { VaoId = mesh, VertexCount = 24 }, new RL.Texture2D { Id = 1 }, RL.Color.White, ShadingPath.PerPixel, false,
            Vector3.Zero, 0.3f, new Vector4(1, 1, 0, 0), Matrix4x4.CreateTranslation(x, 0, 0), false, !opaque, opaque, 1u, 0.01f, 7);

    /// <summary>
    /// A box 0.1 wide around a tenth of x: x = 3 gives 0.25 to 0.35. Items one unit apart share an
    /// edge, and items two units apart have a gap between them.
    /// </summary>
    private static Vector4 BoxAt(float x) => new(x * 0.1f - 0.05f, -0.05f, x * 0.1f + 0.05f, 0.05f);

    private static Item Opaque(string name, float x) => new(name, Draw(1, x), BoxAt(x));
    private static Item Blended(string name, float x) => new(name, Draw(2, x, opaque: false), BoxAt(x));

    /// <summary>A scene as the pass would record it: draws by owner name, in issue order, and the frame around them.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// One object per name, kept for the scene's life, so a draw can be recognised again when
        /// it moves or changes its place in the list. A new object each frame would make every draw
        /// look new.
        /// </summary>
        private readonly Dictionary<string, object> owners = new();
        public List<Item> Items = new();
        public Matrix4x4 View = Matrix4x4.CreateTranslation(0, 0, -5);
        public List<TextDraw> Texts = new();
        public bool Particles;
        /// <summary>
        /// One record is filled again for every frame, so a record returned by Frame changes with
        /// the next call to it.
        /// </summary>
        public readonly FrameRecord Record = new();

        public FrameRecord Frame()
        {
            var f = Record;
            // Draws and texts are added one by one, so the last frame's must be cleared first. The
            // values set below are the same each time, which leaves the test's own change as the
            // only difference.
            f.Clear();
            f.Scene = true;
            f.Background = new RL.Color(30, 34, 40, 255);
            f.View = View;
            f.Projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 100f);
            f.Ambient = new Vector3(0.2f);
            f.DirDirection = -Vector3.UnitY;
            f.DirColor = Vector3.One;
            f.LightCount = 1;
            f.Lights[0] = new LightingShader.PointLight(new Vector3(0, 3, 0), -Vector3.UnitY, Vector3.One, 8f, 0.5f, 0.6f, true);
            foreach (var i in Items)
            {
                if (!owners.TryGetValue(i.Name, out var o)) owners[i.Name] = o = new object();
                f.AddDraw(i.Draw, o, i.Box);
            }
            foreach (var t in Texts) f.AddText(t);
            f.Particles = Particles;
            return f;
        }

        /// <summary>
        /// Moves the matrix and the box together, as a real move would change both. The item keeps
        /// its place in the list, so the issue order stays the same.
        /// </summary>
        public void Move(string name, float x)
        {
            int k = Items.FindIndex(i => i.Name == name);
            Items[k] = Items[k] with { Draw = Items[k].Draw with { Model = Matrix4x4.CreateTranslation(x, 0, 0) }, Box = BoxAt(x) };
        }

        /// <summary>
        /// The position in issue order, which is also the index InLayer expects. Look it up again
        /// after adding, removing or swapping items.
        /// </summary>
        public int IndexOf(string name) => Items.FindIndex(i => i.Name == name);
    }

    /// <summary>
    /// Every call makes a new text entry, so two labels differ even at the same x. A scene that
    /// should look unchanged has to keep its label.
    /// </summary>
    private static TextDraw Label(float x) =>
        new(new TextMeshCache.Entry(), RL.Color.White, ShadingPath.Flat, Vector3.Zero, 0f, Matrix4x4.CreateTranslation(x, 1, 0));

    /// <summary>Two still walls, two blended panes and a label, with a figure walking until the layer holds the walls, then standing.</summary>
    private static (PictureCache cache, Scene scene) Settled()
    {
        var scene = new Scene { Items = { Opaque("wall", 0), Opaque("cabinet", 3), Blended("pane", 1), Blended("glass", 2), Opaque("figure", -5) } };
        scene.Texts.Add(Label(0));
        var cache = new PictureCache();
        // The first frame has nothing to compare with, so it is drawn whole.
        Assert.Equal(PictureCache.Kind.Whole, cache.Decide(scene.Frame(), fresh: true, layers: true).Kind);
        PictureCache.Plan plan = default;
        // The figure takes a small step each frame while the walls rest. The loop ends as soon as
        // the layer is built, and its bound makes a layer that never comes fail below instead of
        // running on.
        for (int i = 1; i <= PictureCache.StillFrames + 1 && !plan.BuildLayer; i++)
        {
            scene.Move("figure", -5 + 0.01f * i);
            plan = cache.Decide(scene.Frame(), false, true);
        }
        Assert.True(plan.BuildLayer, "the layer is taken once the opaque draws have rested");
        // Had the layer been taken at step StillFrames, this is where the figure stands; one step
        // later, it is where the figure just was. The box has to hold it in both cases.
        Assert.True(!Covers(plan.Box, BoxAt(0)) && Covers(plan.Box, BoxAt(-5 + 0.01f * PictureCache.StillFrames)), $"taking the layer, the target is drawn over where the figure moved and nowhere else: {plan.Box}");
        // Nothing moved since the last frame, so the picture is kept. This call also brings the
        // cache to the state the tests start from.
        Assert.Equal(PictureCache.Kind.Keep, cache.Decide(scene.Frame(), false, true).Kind);
        return (cache, scene);
    }

    /// <summary>
    /// Edges count as inside, so a box covers itself.
    /// </summary>
    private static bool Covers(Vector4 outer, Vector4 inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.Z >= inner.Z && outer.W >= inner.W;
    /// <summary>
    /// Empty means the upper corner lies below the lower one on some axis. A box of no width, such
    /// as all zeros, is not empty.
    /// </summary>
    private static bool Empty(Vector4 b) => b.Z < b.X || b.W < b.Y;

    [Fact]
    public void Only_opaque_draws_at_rest_go_into_the_layer_and_a_moving_one_is_drawn_where_it_is_and_was()
    {
        var (cache, scene) = Settled();
        // The wall and the cabinet. The panes have rested just as long but are blended, and the
        // figure was moving.
        Assert.Equal(2, cache.LayerCount);
        Assert.True(cache.InLayer(scene.IndexOf("wall")) && cache.InLayer(scene.IndexOf("cabinet")));
        Assert.False(cache.InLayer(scene.IndexOf("pane")) || cache.InLayer(scene.IndexOf("glass")));

        // The pane goes from 0.05 to 0.15 over to 0.1 to 0.2, which still ends short of the
        // cabinet at 0.25.
        scene.Move("pane", 1.5f);
        var plan = cache.Decide(scene.Frame(), false, true);
        Assert.Equal(PictureCache.Kind.Layered, plan.Kind);
        Assert.False(plan.BuildLayer);
        Assert.True(Covers(plan.Box, BoxAt(1)) && Covers(plan.Box, BoxAt(1.5f)), $"box {plan.Box}");
        Assert.False(Covers(plan.Box, BoxAt(3)), "the still cabinet is left as it is");
    }

    private static readonly Dictionary<string, (Action<Scene> change, PictureCache.Kind kind, bool rebuilt, string[] covered)> ChangeCases = new()
    {
        // change, plan, layer mended, whose old and new places the redrawn box must cover ("*" everywhere, "" nothing)
        ["a layer member moved"] = (s => s.Move("wall", 0.5f), PictureCache.Kind.Layered, true, new[] { "wall@0", "wall@0.5" }),
        ["a layer member left or went out of sight"] = (s => s.Items.RemoveAt(s.IndexOf("cabinet")), PictureCache.Kind.Layered, true, new[] { "cabinet@3" }),
        ["a moving draw went out of sight"] = (s => s.Items.RemoveAt(s.IndexOf("glass")), PictureCache.Kind.Layered, false, new[] { "glass@2" }),
        ["two blended draws swapped"] = (s => (s.Items[2], s.Items[3]) = (s.Items[3], s.Items[2]), PictureCache.Kind.Layered, false, new[] { "pane@1", "glass@2" }),
        ["two opaque draws swapped"] = (s => (s.Items[0], s.Items[1]) = (s.Items[1], s.Items[0]), PictureCache.Kind.Layered, false, new[] { "" }),
        ["a new draw came into sight"] = (s => s.Items.Add(Blended("spark", 4)), PictureCache.Kind.Layered, false, new[] { "spark@4" }),
        ["the camera moved"] = (s => s.View = Matrix4x4.CreateTranslation(0.1f, 0, -5), PictureCache.Kind.Whole, false, new[] { "*" }),
        ["a label changed"] = (s => s.Texts[0] = Label(0.2f), PictureCache.Kind.Layered, false, new[] { "*" }),
        ["particles showed"] = (s => s.Particles = true, PictureCache.Kind.Layered, false, new[] { "*" }),
    };

    public static IEnumerable<object[]> Changes() => ChangeCases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_what_it_touches_and_no_less(string name)
    {
        var (change, kind, rebuilt, covered) = ChangeCases[name];
        var (cache, scene) = Settled();
        change(scene);
        var plan = cache.Decide(scene.Frame(), false, true);
        Assert.True(kind == plan.Kind, $"{name}: {plan.Kind}");
        Assert.True(rebuilt == plan.BuildLayer, $"{name}: layer taken again {plan.BuildLayer}");
        foreach (var c in covered)
        {
            if (c == "*") Assert.True(plan.Box == PictureCache.Everywhere, $"{name}: box {plan.Box}");
            else if (c == "") Assert.True(Empty(plan.Box), $"{name}: box {plan.Box}");
            else Assert.True(Covers(plan.Box, BoxAt(float.Parse(c.Split('@')[1]))), $"{name}: box {plan.Box} misses {c}");
        }
        // The layer was drawn for the old view, so a whole redraw must also empty it.
        if (kind == PictureCache.Kind.Whole) Assert.Equal(0, cache.LayerCount);
        // The layer is mended where its member was, and the rest of it left alone.
        if (rebuilt) Assert.True(!Covers(plan.Box, BoxAt(-5)) && cache.LayerRegions.All(r => !Covers(r, BoxAt(-5))), $"{name}: box {plan.Box} takes in the figure far off");
        // The next frame alike is kept; particles move every frame, so a frame with any never is.
        Assert.Equal(scene.Particles ? PictureCache.Kind.Layered : PictureCache.Kind.Keep, cache.Decide(scene.Frame(), false, true).Kind);
    }

    [Fact]
    public void A_member_that_moved_stays_out_of_the_layer_until_it_rests_again()
    {
        var (cache, scene) = Settled();
        scene.Move("wall", 0.5f);
        cache.Decide(scene.Frame(), false, true);
        // One move puts the wall out of the layer at once, and the cabinet stays in.
        Assert.False(cache.InLayer(scene.IndexOf("wall")));
        Assert.True(cache.InLayer(scene.IndexOf("cabinet")));
        PictureCache.Plan plan = default;
        // The layer grows only while something else moves: a picture wholly at rest is kept as it is.
        for (int i = 0; i < PictureCache.StillFrames + PictureCache.GrowEvery && !plan.BuildLayer; i++)
        {
            // Settled left the figure a little to the right of -5, so even the step for i = 0,
            // which puts it at -5, is a move.
            scene.Move("figure", -5 - 0.01f * i);
            plan = cache.Decide(scene.Frame(), false, true);
        }
        Assert.True(plan.BuildLayer && cache.InLayer(scene.IndexOf("wall")), "the wall is taken back in once at rest");
        // It joins the layer where it stands, and looks as it did: the target is drawn over only where the figure moved.
        Assert.Contains(cache.LayerRegions, r => Covers(r, BoxAt(0.5f)));
        // The cabinet is in the layer already, so taking in the wall must not touch its part of
        // it. LayerRegions tells where the layer is drawn again; the plan's box tells where the
        // target is.
        Assert.DoesNotContain(cache.LayerRegions, r => Covers(r, BoxAt(3)));
        Assert.False(Covers(plan.Box, BoxAt(0.5f)), $"box {plan.Box}");
    }

    [Fact]
    public void Things_moving_far_apart_are_drawn_over_in_boxes_of_their_own()
    {
        var (cache, scene) = Settled();
        scene.Items.Add(Opaque("second figure", 5));
        scene.Items.Add(Opaque("its tool", 5.5f));
        // This frame shows the new items at their first places, so that the next one has old
        // places to cover as well as new ones.
        cache.Decide(scene.Frame(), false, true);
        scene.Move("figure", -5.2f);
        scene.Move("second figure", 5.2f);
        scene.Move("its tool", 5.7f);
        var plan = cache.Decide(scene.Frame(), false, true);
        Assert.Equal(PictureCache.Kind.Layered, plan.Kind);
        var regions = cache.TargetRegions;
        // The second figure and its tool overlap, at 0.45 to 0.55 and 0.5 to 0.6, and share one
        // region. The first figure, near -0.5, gets the other.
        Assert.Equal(2, regions.Count);
        foreach (var x in new[] { -5f, -5.2f, 5f, 5.2f, 5.5f, 5.7f }) Assert.Contains(regions, r => Covers(r, BoxAt(x)));
        Assert.DoesNotContain(regions, r => Covers(r, BoxAt(0)) || Covers(r, BoxAt(3)));
    }

    [Theory]
    // Target width, the second box's left edge (the first ends at x = 0): apart in pixels, or touching once widened to whole pixels.
    [InlineData(1280, 0.2f, 2)]
    [InlineData(1280, 0.002f, 1)]
    [InlineData(64, 0.05f, 1)]
    public void Boxes_that_meet_once_rounded_to_pixels_are_drawn_over_as_one(int width, float secondLeft, int rects)
    {
        // ToPixelRects puts its rectangles into this list. A gap of 0.05 is wider than one of
        // 0.002, yet it also closes on a target only 64 pixels wide.
        var found = new List<(int x, int y, int w, int h)>();
        WorldRenderer.ToPixelRects(new[] { new Vector4(-0.5f, -0.5f, 0f, 0.5f), new Vector4(secondLeft, -0.5f, 0.6f, 0.5f) }, width, 720, found);
        Assert.Equal(rects, found.Count);
        // Comparing left and right edges is enough, as both boxes have the same height and place
        // from top to bottom. A rectangle ends before x + w, so two that only touch share no
        // pixel.
        for (int i = 0; i < found.Count; i++)
            for (int j = i + 1; j < found.Count; j++)
                Assert.False(found[i].x < found[j].x + found[j].w && found[j].x < found[i].x + found[i].w, $"{found[i]} and {found[j]} share pixels");
    }

    /// <summary>Each value a field of a record could take besides its own, by the field's type.</summary>
    private static object Other(object value) => value switch
    {
        bool b => !b,
        float f => f + 0.25f,
        uint u => u + 1,
        long l => l + 1,
        Vector3 v => v + new Vector3(0.25f),
        Vector4 v => v + new Vector4(0.25f),
        Matrix4x4 m => m with { M41 = m.M41 + 0.25f },
        RL.Color c => new RL.Color((byte)(c.R ^ 1), c.G, c.B, c.A),
        ShadingPath p => (ShadingPath)(((int)p + 1) % 3),
        RL.Texture2D t => t with { Id = t.Id + 1 },
        TextMeshCache.Entry => new TextMeshCache.Entry(),
        _ => throw new InvalidOperationException($"no other value for a {value.GetType().Name}: teach this test the new field's type"),
    };

    /// <summary>A record with one constructor argument replaced.</summary>
    private static T With<T>(T record, string parameter, Func<object, object> change)
    {
        // The constructor with the most parameters is taken as the one that lists all fields. Each
        // argument is read from the property of the same name, so a parameter without such a
        // property breaks this helper.
        var ctor = typeof(T).GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();
        var args = ctor.GetParameters().Select(p => typeof(T).GetProperty(p.Name!)!.GetValue(record)!).ToArray();
        int i = Array.FindIndex(ctor.GetParameters(), p => p.Name == parameter);
        args[i] = change(args[i]);
        return (T)ctor.Invoke(args);
    }

    /// <summary>
    /// One case per constructor parameter, except that the mesh is split into three fields of its
    /// own, as Other has no value for a whole mesh. A parameter of a type unknown to Other fails
    /// with a message that says so.
    /// </summary>
    public static IEnumerable<object[]> DrawFields() =>
        typeof(PreparedDraw).GetConstructors().OrderByDescending(c => c.GetParameters().Length).First().GetParameters()
            .SelectMany(p => p.ParameterType == typeof(RL.Mesh) ? new[] { "Mesh.VaoId", "Mesh.Vertices", "Mesh.VertexCount" } : new[] { p.Name! })
            .Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(DrawFields))]
    public unsafe void Every_input_of_a_draw_redraws_it_when_it_changes(string field)
    {
        var (cache, scene) = Settled();
        // The pane is at rest, so if the change went unnoticed the plan would be Keep.
        int k = scene.IndexOf("pane");
        var d = scene.Items[k].Draw;
        // The vertex address is made up and only has to differ from the one before; the test does
        // not read from it.
        var changed = field switch
        {
            "Mesh.VaoId" => d with { Mesh = d.Mesh with { VaoId = d.Mesh.VaoId + 1 } },
            "Mesh.Vertices" => d with { Mesh = d.Mesh with { Vertices = (float*)0x1000 } },
            "Mesh.VertexCount" => d with { Mesh = d.Mesh with { VertexCount = d.Mesh.VertexCount + 1 } },
            _ => With(d, field, Other),
        };
        scene.Items[k] = scene.Items[k] with { Draw = changed };
        var plan = cache.Decide(scene.Frame(), false, true);
        Assert.NotEqual(PictureCache.Kind.Keep, plan.Kind);
        Assert.True(Covers(plan.Box, BoxAt(1)), $"{field}: box {plan.Box}");
    }

    public static IEnumerable<object[]> TextFields() =>
        typeof(TextDraw).GetConstructors().OrderByDescending(c => c.GetParameters().Length).First().GetParameters().Select(p => new object[] { p.Name! });

    [Theory]
    [MemberData(nameof(TextFields))]
    public void Every_input_of_a_label_redraws_the_picture_when_it_changes(string field)
    {
        var (cache, scene) = Settled();
        // AddText takes no box, so a changed label gives no smaller area to redraw and the whole
        // target is expected.
        scene.Texts[0] = With(scene.Texts[0], field, Other);
        Assert.Equal(PictureCache.Everywhere, cache.Decide(scene.Frame(), false, true).Box);
    }

    /// <summary>
    /// Each case changes one value that Scene.Frame sets for the whole frame, often by a small
    /// step: the background's red goes from 30 to 31, and one number of the lamp from 8 to 9.
    /// </summary>
    private static readonly Dictionary<string, Action<FrameRecord>> FrameCases = new()
    {
        ["background"] = f => f.Background = new RL.Color(31, 34, 40, 255),
        ["projection"] = f => f.Projection = Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.1f, 100f),
        ["ambient"] = f => f.Ambient = new Vector3(0.3f),
        ["sun direction"] = f => f.DirDirection = -Vector3.UnitZ,
        ["sun colour"] = f => f.DirColor = new Vector3(0.9f),
        ["a lamp"] = f => f.Lights[0] = new LightingShader.PointLight(new Vector3(0, 3, 0), -Vector3.UnitY, Vector3.One, 9f, 0.5f, 0.6f, true),
        ["lamps"] = f => f.LightCount = 0,
        ["no camera"] = f => f.Scene = false,
    };

    public static IEnumerable<object[]> FrameFields() => FrameCases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(FrameFields))]
    public void A_change_of_camera_light_or_background_redraws_the_picture_whole(string name)
    {
        var (cache, scene) = Settled();
        // The change goes on the finished record, because Frame would set the usual values again.
        var f = scene.Frame();
        FrameCases[name](f);
        var plan = cache.Decide(f, false, true);
        Assert.True(plan.Kind == PictureCache.Kind.Whole, $"{name}: {plan.Kind}");
        Assert.Equal(0, cache.LayerCount);
    }
}
