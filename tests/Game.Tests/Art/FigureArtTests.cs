/*
 * Builds figures and inspection pictures in a headless engine and checks them by what is drawn,
 * posed or painted. The figure tests dress a FigureArt, switch its pieces or play its clips, then
 * read which meshes are active and where the joints ended up. The picture tests compare textures
 * pixel by pixel through Changed, which boxes the area that differs. Game statics are shared by
 * all tests, so they are reset before the host is built and again after it is disposed.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Reflection;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Art;

/// <summary>The figures, their PPE and clips, and the inspection art, built in a headless engine.</summary>
[Collection("engine statics")]
public sealed class FigureArtTests : IDisposable
{
    private readonly HeadlessHost host;

    public FigureArtTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(seed: 1, content: typeof(FigureArt).Assembly);
        host.Engine.MakeCurrent();
        // At 30 steps a second, StepSeconds(0.6f) comes to about 18 frames.
        host.DefaultDelta = 1f / 30f;
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Searches inactive objects too and then keeps the visible ones. The shadow is left out so
    /// that it counts neither as a body part nor as the figure's lowest point.
    /// </summary>
    private static IEnumerable<MeshRenderer> Drawn(FigureArt f) =>
        f.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.isVisible && r.gameObject.name != "Shadow");

    /// <summary>
    /// Looks the piece up by its path below the figure, such as "PPE Body Suit25"; an unknown key
    /// fails the test on the null result.
    /// </summary>
    private static FigurePiece PieceOf(FigureArt f, string key) => f.transform.Find(key)!.GetComponent<FigurePiece>()!;

    /// <summary>
    /// The rows mix light and heavy gear, as in the last one with work clothes under a hood, so no
    /// slot may depend on another.
    /// </summary>
    [Theory]
    [InlineData(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.Bare)]
    [InlineData(BodyWear.ArShirt8, HeadWear.FaceShieldBalaclava, HandWear.Rubber0)]
    [InlineData(BodyWear.Suit25, HeadWear.Hood25, HandWear.Rubber00)]
    [InlineData(BodyWear.Suit40, HeadWear.Hood40, HandWear.Rubber2)]
    [InlineData(BodyWear.WorkClothes, HeadWear.Hood25, HandWear.LeatherWork)]
    public void Dress_draws_the_body_and_exactly_the_worn_pieces(BodyWear body, HeadWear head, HandWear hands)
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        // Dressing in the heaviest set first means the second call has to take pieces off as well
        // as put them on. In the fourth row both sets are the same, so dressing again must change
        // nothing.
        f.Dress(BodyWear.Suit40, HeadWear.Hood40, HandWear.Rubber2);
        f.Dress(body, head, hands);

        // Piece names are built from the slot and the enum name, so renaming an enum value changes
        // the key looked up here.
        var worn = new[] { "PPE Body " + body, "PPE Head " + head, "PPE Hands " + hands };
        var allPieces = Enum.GetNames<BodyWear>().Select(n => "PPE Body " + n)
            .Concat(Enum.GetNames<HeadWear>().Select(n => "PPE Head " + n))
            .Concat(Enum.GetNames<HandWear>().Select(n => "PPE Hands " + n)).ToArray();
        foreach (var key in allPieces)
            Assert.Equal(worn.Contains(key), f.transform.Find(key)!.gameObject.activeSelf);
        Assert.Same(f.transform.Find(worn[0])!.gameObject, f.Piece(body));

        // A piece lists its meshes in parts, and these hang on the joints they move with, which
        // the IsChildOf checks below depend on.
        var wornParts = worn.SelectMany(k => PieceOf(f, k).parts).ToHashSet();
        var otherParts = allPieces.Except(worn).SelectMany(k => PieceOf(f, k).parts).ToHashSet();
        var drawn = Drawn(f).Select(r => r.gameObject).ToHashSet();
        // Subset asks that the second set lie within the first: each worn part that has a mesh
        // must be drawn. Parts without a MeshRenderer are dropped because Drawn can never return
        // them.
        Assert.Subset(drawn, wornParts.Where(p => p.GetComponent<MeshRenderer>() != null).ToHashSet());
        Assert.Empty(drawn.Intersect(otherParts));
        // Head and hands always show something: skin, or what covers it.
        Assert.Contains(drawn, d => d.transform.IsChildOf(f.head));
        Assert.Contains(drawn, d => d.transform.IsChildOf(f.handL));
        Assert.Contains(drawn, d => d.transform.IsChildOf(f.handR));
        Assert.Contains(drawn, d => d.transform.IsChildOf(f.torso) && wornParts.Contains(d));
        // Bare hands need no glove part; for them the skin found by the checks above is enough.
        if (hands != HandWear.Bare)
        {
            Assert.Contains(drawn, d => wornParts.Contains(d) && d.transform.IsChildOf(f.handL));
            Assert.Contains(drawn, d => wornParts.Contains(d) && d.transform.IsChildOf(f.handR));
        }
    }

    [Fact]
    public void A_piece_switched_on_its_own_shows_its_meshes_and_hides_them_again()
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        var hood = f.Piece(HeadWear.Hood25)!;
        var parts = hood.GetComponent<FigurePiece>()!.parts;
        Assert.NotEmpty(parts);
        // activeInHierarchy also takes the parents into account, so it tells whether a part really
        // shows and not just whether its own switch is on.
        Assert.All(parts, p => Assert.False(p.activeInHierarchy));
        hood.SetActive(true);
        Assert.All(parts, p => Assert.True(p.activeInHierarchy));
        hood.SetActive(false);
        Assert.All(parts, p => Assert.False(p.activeInHierarchy));

        // Gloves swapped one piece at a time never leave the figure without hands.
        f.Dress(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.Rubber0);
        f.Piece(HandWear.LeatherWork)!.SetActive(true);
        // The new glove goes on before the old one comes off, so both are worn for a moment and
        // the hand is covered throughout.
        f.Piece(HandWear.Rubber0)!.SetActive(false);
        Assert.Contains(Drawn(f), r => r.transform.IsChildOf(f.handR));
        // This time the order is reversed: no hand piece is on until Bare is switched on, and the
        // skin mesh must then come back.
        f.Piece(HandWear.LeatherWork)!.SetActive(false);
        f.Piece(HandWear.Bare)!.SetActive(true);
        Assert.Contains(Drawn(f), r => r.gameObject.name == "HandMeshR");

        // A worn piece follows the figure being hidden and shown again.
        f.Dress(BodyWear.Suit25, HeadWear.Hood25, HandWear.Rubber0);
        f.gameObject.SetActive(false);
        f.gameObject.SetActive(true);
        // The list still belongs to Hood25, which this outfit wears, so its parts must return;
        // those of Hood40 must stay hidden.
        Assert.All(parts, p => Assert.True(p.activeInHierarchy));
        Assert.All(f.Piece(HeadWear.Hood40)!.GetComponent<FigurePiece>()!.parts, p => Assert.False(p.activeInHierarchy));

        // Built and dressed under a hidden parent, the worn pieces show once the parent does.
        var hidden = new SceneObject("Hidden");
        // With the parent off, nothing below it is active while Build and Dress run, so the worn
        // state has to be kept until the parent is shown.
        hidden.SetActive(false);
        var g = FigureBuilder.Build(hidden.transform, "Later", FigureRole.Worker, Vector3.Zero, 0f);
        g.Dress(BodyWear.Suit40, HeadWear.Hood40, HandWear.Rubber2);
        hidden.SetActive(true);
        foreach (var piece in g.GetComponentsInChildren<FigurePiece>(true))
        {
            bool worn = piece.name is "PPE Body Suit40" or "PPE Head Hood40" or "PPE Hands Rubber2";
            Assert.All(piece.parts, p => Assert.Equal(worn, p.activeInHierarchy));
        }
    }

    [Fact]
    public void A_copy_of_a_figure_dresses_and_moves_on_its_own()
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        f.Dress(BodyWear.ArShirt8, HeadWear.FaceShieldBalaclava, HandWear.Rubber0);
        // The copy is taken after dressing, so it starts in the first figure's outfit and has to
        // change out of it by itself.
        var copy = EngineObject.Instantiate(f.gameObject).GetComponent<FigureArt>()!;
        copy.Dress(BodyWear.Suit25, HeadWear.Hood25, HandWear.Rubber00);
        Assert.True(f.Piece(BodyWear.ArShirt8)!.activeSelf);
        Assert.All(PieceOf(f, "PPE Body ArShirt8").parts, p => Assert.True(p.activeInHierarchy));
        // The IsChildOf check catches a copied piece whose parts still point at the first figure's
        // meshes.
        Assert.All(PieceOf(copy, "PPE Body Suit25").parts, p => Assert.True(p.activeInHierarchy && p.transform.IsChildOf(copy.transform)));
        Assert.All(PieceOf(copy, "PPE Body ArShirt8").parts, p => Assert.False(p.activeInHierarchy));
        host.Step();
        copy.animator.Play(FigureClips.ArcFlashBlast);
        host.StepSeconds(1.5f);
        // Only the copy was told to play the blast, so its pelvis is thrown back along -z while
        // the first figure stays within 0.1 of its place.
        Assert.True(copy.pelvis.position.Z < -0.8f);
        Assert.True(f.pelvis.position.Z > -0.1f);
    }

    [Fact]
    public void A_figure_stands_about_one_point_eight_metres_on_the_floor_and_the_standby_person_wears_a_vest()
    {
        // Standing away from the origin and turned, so the heights below must hold wherever the
        // figure is placed.
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, new Vector3(2, 0, 1), 90f);
        f.Dress(BodyWear.WorkClothes, HeadWear.FaceShieldBalaclava, HandWear.Bare);
        host.Step();
        // Measures the bare head mesh by name, so headgear does not add to the height; the range
        // is 1.8 m give or take 6 cm.
        var head = f.head.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name == "HeadMesh").bounds;
        Assert.InRange(head.max.Y, 1.74f, 1.86f);
        // The lowest drawn point must be within 2 cm of y = 0, so the figure neither floats nor
        // sinks.
        float lowest = Drawn(f).Min(r => r.bounds.min.Y);
        Assert.InRange(lowest, -0.02f, 0.02f);

        var s = FigureBuilder.Build(null, "Standby", FigureRole.Standby, Vector3.Zero, 0f);
        Assert.NotNull(s.torso.Find("Vest"));
        Assert.Null(f.torso.Find("Vest"));
        // A joint field that pointed outside the figure's own hierarchy would not move with it.
        foreach (var t in new[] { f.pelvis, f.torso, f.neck, f.head, f.upperArmL, f.upperArmR, f.lowerArmL, f.lowerArmR, f.handL, f.handR, f.legL, f.legR, f.shinL, f.shinR, f.bootL, f.bootR, f.thumbL, f.thumbR })
            Assert.True(t.IsChildOf(f.transform));
    }

    [Fact]
    public void Every_clip_state_is_on_the_animator_and_poses_parts_that_exist()
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        // Reads the state names by reflection, so a new clip is covered without a change here. The
        // cast requires each public static field of FigureClips to be a string.
        var states = typeof(FigureClips).GetFields(BindingFlags.Public | BindingFlags.Static).Select(x => (string)x.GetValue(null)!).ToArray();
        // Sorting both sides ignores the order of declaration, but a missing, extra or doubled
        // name still fails.
        Assert.Equal(states.OrderBy(x => x), FigureArt.States.OrderBy(x => x));
        var joints = new[] { f.pelvis, f.torso, f.neck, f.head, f.upperArmL, f.upperArmR, f.lowerArmL, f.lowerArmR, f.handL, f.handR, f.legL, f.legR, f.shinL, f.shinR, f.bootL, f.bootR, f.thumbL, f.thumbR };
        foreach (var state in states)
        {
            Assert.True(f.animator.HasState(state), state);
            var clip = FigureBuilder.Clip(state);
            Assert.True(clip.length > 0.3f, state);
            // Each track's path must lead to one of the listed joints, because a track whose path
            // finds nothing would move nothing.
            foreach (var track in clip.Tracks)
                Assert.True(f.transform.Find(track.path) is { } t && joints.Contains(t), $"{state}: '{track.path}'");
            // At least one rotation track needs two different key values, so a clip that merely
            // holds one pose fails.
            Assert.Contains(clip.Tracks, t => t.property == AnimatedProperty.LocalRotation && t.Keys.Select(k => k.value).Distinct().Count() > 1);
        }

        // Played through, each state moves the body and leaves no warning in the log.
        var rest = joints.Select(j => j.localRotation).ToArray();
        int warningsBefore = host.Log.Lines.Count(e => e.Level >= LogLevel.Warning);
        foreach (var state in states)
        {
            f.animator.Play(state);
            host.StepSeconds(0.6f);
            // The dot product of two equal rotations is 1. A value below 0.99999 means a turn of
            // more than about half a degree, and one such joint is enough.
            Assert.Contains(Enumerable.Range(0, joints.Length), i => Quaternion.Dot(rest[i], joints[i].localRotation) < 0.99999f);
        }
        // Comparing counts, and not asking for an empty log, leaves room for warnings that were
        // there before the clips played.
        Assert.Equal(warningsBefore, host.Log.Lines.Count(e => e.Level >= LogLevel.Warning));
    }

    [Fact]
    public void Throwing_the_switch_raises_the_right_hand_pulls_it_down_and_turns_the_face_away()
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        host.Step();
        f.animator.Play(FigureClips.ThrowSwitch);
        // At 0.9 s the hand should be at the top of its reach; the 0.7 s stepped further down
        // brings the clip to 1.6 s, when the pull is over.
        host.StepSeconds(0.9f);
        float shoulder = f.upperArmR.position.Y;
        Assert.True(f.handR.position.Y > shoulder, "the hand reaches up to the handle");
        // The figure faces +z at heading 0. A dot product under 0.7 means the face is turned by
        // more than about 45 degrees, and the next check gives the side.
        Assert.True(Vector3.Dot(f.head.forward, Vector3.UnitZ) < 0.7f, "the face is turned away");
        Assert.True(Vector3.Dot(f.head.forward, -Vector3.UnitX) > 0.5f, "turned to the figure's left, away from a handle on its right");
        host.StepSeconds(0.7f);
        Assert.True(f.handR.position.Y < shoulder - 0.25f, "the handle is pulled down");
    }

    [Fact]
    public void Thrown_back_by_the_blast_the_figure_ends_on_the_floor_behind_where_it_stood()
    {
        var f = FigureBuilder.Build(null, "Worker", FigureRole.Worker, Vector3.Zero, 0f);
        host.Step();
        f.animator.Play(FigureClips.ArcFlashBlast);
        host.StepSeconds(2.2f);
        // Behind the figure is -z, so this asks for a throw of more than 0.8; the low pelvis in
        // the next check shows it is lying down.
        Assert.True(f.pelvis.position.Z < -0.8f);
        Assert.True(f.pelvis.position.Y < 0.35f);
        Assert.True(Drawn(f).Min(r => r.bounds.min.Y) > -0.12f, "nothing sinks far into the floor");
    }

    /// <summary>Pixels of two same-size pictures that differ clearly, as a box in normalised coordinates (null when none do).</summary>
    private static (Vector2 min, Vector2 max)? Changed(Texture2D a, Texture2D b)
    {
        // Starts with an empty box: the minimums shrink and the maximums grow with each differing
        // pixel, so x1 is still -1 only when none was found.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                var p = a.GetPixel(x, y); var q = b.GetPixel(x, y);
                // Adds up the three colour differences and ignores alpha. A shift of 0.03 in each
                // channel gives 0.09 and counts, while 0.02 in each gives 0.06 and does not.
                if (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b) < 0.08f) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return null;
        // The + 1 takes the box to the far edge of the last pixel, so a single differing pixel at
        // x = 10 in a picture 100 wide spans 0.10 to 0.11 and has a width.
        return (new Vector2(x0 / (float)a.width, y0 / (float)a.height), new Vector2((x1 + 1) / (float)a.width, (y1 + 1) / (float)a.height));
    }

    /// <summary>
    /// u and v give the centre of the defect as fractions of the picture's width and height, with
    /// places spread over both the front and the back.
    /// </summary>
    [Theory]
    [InlineData(BodyWear.WorkClothes, DefectLook.Hole, 0.40f, 0.15f)]
    [InlineData(BodyWear.ArShirt8, DefectLook.Tear, 0.62f, 0.30f)]
    [InlineData(BodyWear.Suit25, DefectLook.OilStain, 0.45f, 0.42f)]
    [InlineData(BodyWear.Suit40, DefectLook.Burn, 0.35f, 0.70f)]
    [InlineData(BodyWear.Suit25, DefectLook.OpenSeam, 0.30f, 0.85f)]
    [InlineData(BodyWear.ArShirt8, DefectLook.UnreadableLabel, 0.55f, 0.12f)]
    [InlineData(BodyWear.WorkClothes, DefectLook.WornThin, 0.5f, 0.8f)]
    [InlineData(BodyWear.Suit40, DefectLook.BrokenClosure, 0.5f, 0.2f)]
    [InlineData(BodyWear.ArShirt8, DefectLook.MeltableLayer, 0.5f, 0.05f)]
    public void A_clothing_defect_is_painted_where_it_is_placed_and_nowhere_else(BodyWear kind, DefectLook look, float u, float v)
    {
        var plain = InspectionArt.ClothingPicture(kind).texture;
        var marked = InspectionArt.ClothingPicture(kind, (look, new Vector2(u, v))).texture;
        Assert.True(plain.height >= 2 * plain.width, "a tall picture, front above back");
        // The two pictures differ in nothing but the defect, so the box of changed pixels is the
        // mark itself. A stray mark elsewhere would stretch the box and shift its centre.
        var box = Changed(plain, marked);
        Assert.True(box.HasValue, $"{look} left no mark");
        var (min, max) = box!.Value;
        var centre = (min + max) / 2f;
        Assert.InRange(centre.X, u - 0.04f, u + 0.04f);
        Assert.InRange(centre.Y, v - 0.03f, v + 0.03f);
        // Small enough to need a look: within about a tenth of the picture's width.
        Assert.InRange((max.X - min.X) * plain.width, 4f, 70f);
        // The same defect as an overlay of its own: clear around a mark of the same size.
        var overlay = InspectionArt.DefectPicture(kind, look, new Vector2(u, v)).texture;
        // The overlay's width is a fixed share of the clothing picture's width; half a pixel of
        // tolerance allows for rounding to whole pixels.
        Assert.Equal(InspectionArt.DefectPictureSize * plain.width, overlay.width, 0.5f);
        Assert.Equal(0f, overlay.GetPixel(0, 0).a);
        // Counts through the picture with one index, where i % width is the column and i / width
        // the row, and asks for more than 20 clearly visible pixels.
        Assert.True(Enumerable.Range(0, overlay.width * overlay.height).Count(i => overlay.GetPixel(i % overlay.width, i / overlay.width).a > 0.3f) > 20);
        // A fresh plain picture is still plain: the defect went into its own copy.
        Assert.Null(Changed(plain, InspectionArt.ClothingPicture(kind).texture));
    }

    [Fact]
    public void Inspection_pictures_are_painted_when_first_read_and_painted_again_the_same_after_their_pixels_go()
    {
        var fresh = new[]
        {
            InspectionArt.ClothingPicture(BodyWear.Suit40, (DefectLook.Burn, new Vector2(0.35f, 0.7f)), (DefectLook.Tear, new Vector2(0.6f, 0.3f))).texture,
            InspectionArt.DefectPicture(BodyWear.ArShirt8, DefectLook.Hole, new Vector2(0.4f, 0.2f)).texture,
            InspectionArt.GloveTexture(HandWear.Rubber2, DefectLook.Cut),
        };
        // A step builds many it never shows: none is painted until something reads it.
        foreach (var t in fresh) Assert.True(t.heldBytes == 0, $"{t.name} was painted before anything read it");
        // Kept for the whole run (other tests may have read them already).
        var kept = new[] { InspectionArt.OptionPicture(HeadWear.FaceShieldBalaclava).texture, InspectionArt.ClassLabelTexture(HandWear.Rubber0)! };
        // The class label must stay last, because pictures[^1] picks it out further down.
        var pictures = fresh.Concat(kept).ToArray();
        foreach (var t in pictures)
        {
            // Reading pixels is what makes the picture paint itself. The clone keeps the first
            // result apart from the picture's own buffer, which is let go next.
            var first = (byte[])t.pixels.Clone();
            Assert.True(t.DropPixels(), $"{t.name} cannot let its pixels go");
            // This read paints the picture a second time, and every byte must match, so the
            // painting may not depend on anything that changes between calls.
            Assert.True(first.AsSpan().SequenceEqual(t.pixels), $"{t.name} painted again differs");
        }
        Assert.Equal(new[] { "0" }, pictures[^1].paintedWords);

        // Pixels changed by hand are the picture's own from then on: never let go and painted over.
        var changed = InspectionArt.GloveTexture(HandWear.LeatherWork, null);
        // A hand-made change cannot be painted again from the recipe, so DropPixels has to refuse
        // and the black pixel has to survive.
        changed.SetPixel(1, 1, Color.black);
        changed.Apply();
        Assert.False(changed.DropPixels());
        Assert.Equal(Color.black, changed.GetPixel(1, 1));
    }

    [Fact]
    public void Every_option_has_its_own_picture_and_every_glove_class_its_own_cuff_label()
    {
        // The three slots go into one list, so a head picture is compared with body and glove
        // pictures too, not just with its own kind.
        var pictures = Enum.GetValues<BodyWear>().Select(InspectionArt.OptionPicture)
            .Concat(Enum.GetValues<HeadWear>().Select(InspectionArt.OptionPicture))
            .Concat(Enum.GetValues<HandWear>().Select(InspectionArt.OptionPicture)).ToArray();
        for (int i = 0; i < pictures.Length; i++)
            for (int j = i + 1; j < pictures.Length; j++)
            {
                // The changed area must cover more than 5% of the picture: a box of 0.25 by 0.25
                // is 0.0625 and passes, one of 0.2 by 0.2 is 0.04 and does not.
                var box = Changed(pictures[i].texture, pictures[j].texture);
                Assert.True(box is { } b && (b.max.X - b.min.X) * (b.max.Y - b.min.Y) > 0.05f, $"{pictures[i].name} and {pictures[j].name} look alike");
            }

        // One rubber for every class, so that the trainee learns to read the class from the cuff's label.
        static float Diff(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
        var classes = new[] { HandWear.Rubber00, HandWear.Rubber0, HandWear.Rubber2 };
        // Samples one pixel of each unmarked glove; the three must agree with the first within
        // 0.02, and leather must differ from it by more than 0.15.
        var rubber = classes.Select(k => InspectionArt.GloveTexture(k, null).GetPixel(128, 128)).ToArray();
        Assert.All(rubber, r => Assert.True(Diff(r, rubber[0]) < 0.02f));
        Assert.True(Diff(rubber[0], InspectionArt.GloveTexture(HandWear.LeatherWork, null).GetPixel(128, 128)) > 0.15f);
        // Checks that the label sits low on the glove, on the cuff, and then samples its colour at
        // one fixed pixel for the comparison of pairs below.
        var labels = classes.Select(k =>
        {
            var label = InspectionArt.GloveModel(null, "Glove " + k, k).GetComponent<GloveArt>()!.classLabel!;
            Assert.True(label.transform.localPosition.Y < -0.08f, $"the class label of {k} is not on the cuff");
            return label.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!.GetPixel(28, 64);
        }).ToArray();
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
                Assert.True(Diff(labels[i], labels[j]) > 0.15f, $"{classes[i]} and {classes[j]} carry labels of one colour");
        // Every look leaves a mark, on a glove of any class.
        foreach (var look in Enum.GetValues<DefectLook>())
            foreach (var kind in new[] { HandWear.Rubber00, HandWear.LeatherWork })
                Assert.True(Changed(InspectionArt.GloveTexture(kind, null), InspectionArt.GloveTexture(kind, look)) is { } b && b.min.X > 0.25f && b.max.X < 0.75f,
                    $"{look} on {kind}: no mark, or not in the middle");
    }

    /// <summary>Where a figure's joints and a fingertip land on screen, in pixels.</summary>
    private static Vector2[] OnScreen(Camera cam, FigureArt f) =>
        new[] { f.pelvis, f.torso, f.neck, f.head, f.handL, f.handR, f.shinL, f.shinR, f.bootL, f.bootR }
            .Select(t => t.position).Append(f.handR.TransformPoint(new Vector3(0, -0.18f, 0)))
            .Select(p => { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }).ToArray();

    [Theory]
    [InlineData(2.5f)]
    [InlineData(12f)]
    public void A_breathing_figure_keeps_its_shown_pose_only_while_it_moves_less_than_half_a_pixel(float distance)
    {
        // The camera looks along +z from in front of the origin, which is why the figures are
        // turned by 180 degrees to face it.
        var camObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        camObject.transform.position = new Vector3(0, 1.2f, -distance);
        host.DefaultDelta = 1f / 60f;
        host.Engine.Draws = true;
        // Both figures stand on the same spot and play the same clip in step. With the hold
        // disabled, free shows the clip's true pose, so the gap between the two on screen is the
        // error that the hold adds.
        var held = FigureBuilder.Build(null, "Held", FigureRole.Worker, Vector3.Zero, 180f);
        var free = FigureBuilder.Build(null, "Free", FigureRole.Worker, Vector3.Zero, 180f);
        free.GetComponent<FigurePoseHold>()!.enabled = false;

        // run counts the held frames in a row and goes back to 0 when the shown pose moves;
        // longestHold keeps its highest value.
        int heldFrames = 0, longestHold = 0, run = 0;
        var (last, lastTruth) = (OnScreen(cam, held), OnScreen(cam, free));
        foreach (var state in new[] { FigureClips.Idle, FigureClips.Walk })
        {
            held.animator.Play(state);
            free.animator.Play(state);
            for (int frame = 0; frame < 300; frame++)
            {
                host.Step();
                var shown = OnScreen(cam, held);
                var truth = OnScreen(cam, free);
                // The worst of the tracked points decides, so one lagging fingertip is enough to
                // break the limit.
                float lag = shown.Zip(truth, Vector2.Distance).Max();
                // Held: the shown pose stood still while the clip moved on.
                bool heldNow = shown.Zip(last, Vector2.Distance).Max() == 0f && truth.Zip(lastTruth, Vector2.Distance).Max() > 0f;
                (last, lastTruth) = (shown, truth);
                // Walking must follow the clip exactly. The continue keeps these frames out of the
                // held count, so the totals cover the 300 idle frames alone.
                if (state == FigureClips.Walk) { Assert.True(lag == 0f, $"walking, frame {frame}: shown {lag:F3} px from the clip"); continue; }
                Assert.True(lag <= FigurePoseHold.HeldPixels, $"{distance} m, frame {frame}: shown {lag:F3} px from the clip");
                if (heldNow) { heldFrames++; longestHold = Math.Max(longestHold, ++run); }
                else run = 0;
            }
        }
        // Breathing moves a figure by less than a pixel a frame, so even close up most frames are held, and none beyond the limit.
        Assert.True(heldFrames is >= 150 and <= 300, $"{distance} m: {heldFrames} of 300 frames held");
        // The lower bound of 1 shows that holding took place at all; the upper one is the longest
        // time a pose may stay frozen.
        Assert.InRange(longestHold, 1, FigurePoseHold.MaxHeldFrames);
    }

    /// <summary>
    /// Counts presses, so a test can tell which of two marks a tap reached and how often.
    /// </summary>
    private sealed class TapRecorder : Behaviour
    {
        public int taps;
        protected override void OnMouseDown() => taps++;
    }

    [Fact]
    public void A_glove_defect_shows_on_the_surface_and_takes_the_tap()
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -0.6f);
        var glove = InspectionArt.GloveModel(null, "Glove", HandWear.Rubber2);
        // The camera stands on the -z side, so min.Z of these bounds is the face of the palm
        // turned towards it.
        var palm = glove.transform.Find("Palm")!.GetComponent<MeshRenderer>()!.bounds;
        // Overall height, from the lowest bottom to the highest top of all the meshes, which
        // should be about 0.3.
        Assert.InRange(glove.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds.max.Y).Max() - glove.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds.min.Y).Min(), 0.26f, 0.34f);
        var cut = InspectionArt.GloveDefect(glove.transform, "Cut", DefectLook.Cut, new Vector3(0.01f, 0.02f, palm.min.Z), new Vector3(0, 0, -1));
        // A second mark lower on the glove serves as a control: a tap meant for the cut must not
        // reach it.
        var elsewhere = InspectionArt.GloveDefect(glove.transform, "Crack", DefectLook.OzoneCracking, new Vector3(0, -0.12f, -0.04f), new Vector3(0, 0, -1));
        var rec = cut.AddComponent<TapRecorder>();
        var other = elsewhere.AddComponent<TapRecorder>();
        host.Step();

        Assert.NotNull(cut.GetComponent<BoxCollider>());
        // A swapped-in texture's defect lands on the palm at the spot given for tap targets, and only there.
        var art = glove.GetComponent<GloveArt>()!;
        var palmMesh = glove.transform.Find("Palm")!.GetComponent<MeshRenderer>()!.mesh!;
        var spot = InspectionArt.GloveTextureDefectAt.localPos;
        // Finds the palm vertex closest to the tap spot. Its texture coordinates must lie near
        // (0.5, 0.5), since glove textures carry their defect in the middle.
        int nearest = Enumerable.Range(0, palmMesh.vertices.Length).OrderBy(i => Vector3.Distance(palmMesh.vertices[i], spot)).First();
        Assert.True(Vector3.Distance(palmMesh.vertices[nearest], spot) < 0.02f);
        Assert.True(Vector2.Distance(palmMesh.uv[nearest], new Vector2(0.5f, 0.5f)) < 0.15f);
        // The other surface meshes use just the corner of the texture up to 0.2, away from the
        // middle, so a painted defect cannot repeat on the fingers or the cuff.
        Assert.All(art.surface.Where(r => r.gameObject.name != "Palm"), r => Assert.All(r.mesh!.uv, uv => Assert.True(uv.X <= 0.2f && uv.Y <= 0.2f)));
        // With one material shared by the whole surface, a swapped texture shows on all of it at
        // once.
        Assert.All(art.surface, r => Assert.Same(art.surfaceMaterial, r.sharedMaterial));
        // Smaller z is nearer to the camera here. A decal level with the palm or behind it would
        // not stand out in front.
        Assert.True(cut.GetComponent<MeshRenderer>()!.bounds.min.Z < palm.min.Z, "the decal sits in front of the surface it marks");
        host.Tap(cut);
        Assert.Equal(1, rec.taps);
        Assert.Equal(0, other.taps);

        // Turned away, the mark is behind the glove; turned back, it is tappable again.
        glove.transform.rotation = MathUtil.Euler(0, 180, 0);
        host.Step();
        // The half turn carries the mark to the far side, so its collider now lies deeper than the
        // glove's own position.
        Assert.True(cut.GetComponent<BoxCollider>()!.bounds.center.Z > glove.transform.position.Z);
        glove.transform.rotation = Quaternion.Identity;
        host.Step();
        host.Tap(cut);
        // The count goes from 1 to 2, so the mark took exactly one more tap once it faced the
        // camera again.
        Assert.Equal(2, rec.taps);
    }
}
