/*
 * Checks the scenery of a job site by building it in a headless engine and looking at the result
 * as a player would: through taps, pixels, painted words, bounds and particles. Each test gets its
 * own host, builds pieces with SiteArt, SiteTextures or Effects, runs frames with the host, then
 * asserts. Text is read back through PaintedWords, because words painted into a texture have no
 * text component to ask. A change of language, a turned door or a started effect generally needs a
 * frame to run before its result is checked.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Art;

/// <summary>Counts the presses a collider's object receives from the pointer.</summary>
public sealed class TapProbe : Behaviour
{
    /// <summary>
    /// Counts rather than flags, so a test can tell one press from two when a tap reaches the wrong
    /// object as well.
    /// </summary>
    public int presses;
    protected override void OnMouseDown() => presses++;
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the tests
/// read static state such as AudioSystem.Played and the current engine.
/// </summary>
[Collection("engine statics")]
public sealed class SiteArtTests : IDisposable
{
    /// <summary>
    /// Three labels must give three units, in this order. The lock-out test switches the middle one
    /// off and keeps the first as its running neighbour to compare with.
    /// </summary>
    private static readonly string[] Labels = { "UNIT D-010302", "UNIT D-020103", "UNIT D-030201" };
    /// <summary>
    /// The units are written in English because the language test expects them translated: "4 ft 9
    /// in" becomes "4 pies 9 pulg", and "1 ft 0 in" takes the singular "1 pie 0 pulg".
    /// </summary>
    private static readonly ArcFlashLabelData Label = new("MCC-3", "600 V", "8 cal/cm²", "18 in", "4 ft 9 in", "3 ft 6 in", "1 ft 0 in");
    private readonly HeadlessHost host = new(seed: 3, content: typeof(SiteArt).Assembly);

    /// <summary>
    /// xUnit constructs the class anew for each test, so the fresh host has to be made the current
    /// engine before any scene object is created.
    /// </summary>
    public SiteArtTests() => host.Engine.MakeCurrent();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Positions are in world space and the camera looks from pos towards look. The MainCamera tag
    /// is what lets it be found as the main camera.
    /// </summary>
    private static Camera CameraAt(Vector3 pos, Vector3 look)
    {
        var go = new SceneObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = pos;
        go.transform.LookAt(look);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Searches inactive children too and throws when no child has the name, so a renamed part
    /// fails the test instead of passing unnoticed.
    /// </summary>
    private static float WorldY(Transform t, string child) => t.GetComponentsInChildren<Transform>(true).First(c => c.sceneObject.name == child).position.Y;

    [Fact]
    public void Mcc_has_one_unit_per_label_that_a_player_can_tap_and_lock_out()
    {
        SiteArt.Room(null, SiteKind.ElectricalRoom, new Vector3(8, 3.2f, 7));
        var mcc = SiteArt.Mcc(null, "MCC-3", Labels);
        // The line-up is moved after it is built, to stand 2.5 m in front of the camera placed at
        // z = 0.4. A smaller Z is therefore nearer the viewer in the checks below.
        mcc.root.transform.position = new Vector3(0, 0, 2.9f);
        SiteArt.ArcFlashLabelBoard(mcc.labelAnchor, "Label", Label, 0.45f);
        CameraAt(new Vector3(0, 1.5f, 0.4f), new Vector3(0, 1.3f, 2.9f));
        host.Step();

        Assert.Equal(Labels, mcc.units.Select(u => u.label.text));
        foreach (var u in mcc.units)
        {
            Assert.False(u.lockAndTag.activeSelf);
            Assert.False(u.inside.activeInHierarchy, "nothing is drawn behind a closed door");
            // Scenery, label plates and the label board must not catch the taps meant for the door and handle.
            var door = u.doorTarget.AddComponent<TapProbe>();
            var handle = u.handleTarget.AddComponent<TapProbe>();
            host.Tap(u.doorTarget); host.Tap(u.handleTarget);
            // Both taps come before the check, so a tap that landed on the wrong target shows as a
            // wrong count: two taps caught by the door would give (2, 0).
            Assert.Equal((1, 1), (door.presses, handle.presses));
        }

        var unit = mcc.units[1];
        var pivot = unit.handle.position.Y;
        // Heights are compared with the handle's own pivot, so the check holds wherever the unit
        // sits in the line-up. The 3 cm margin rules out a lever lying level.
        Assert.True(WorldY(unit.handle, "Grip") > pivot + 0.03f, "on: the lever points up");
        SiteArt.SetHandle(unit, off: true);
        Assert.True(WorldY(unit.handle, "Grip") < pivot - 0.03f, "off: the lever points down");
        // Unit 0 was left on. If the units shared one lamp material, recolouring it would change
        // both and this would fail.
        Assert.NotEqual(unit.runLight!.sharedMaterial!.color, mcc.units[0].runLight!.sharedMaterial!.color);

        // Opening swings the door about its hinge line towards the viewer, hinge edge staying put.
        var hinge = unit.door.position;
        // Taken before the door turns, as the closed position that the open one is measured
        // against.
        var panelBefore = unit.doorTarget.transform.position;
        unit.door.localRotation = MathUtil.Euler(0f, -100f, 0f);
        Assert.Equal(hinge, unit.door.position);
        // The test only turns the door and never activates the inside itself, so its appearance
        // has to follow from the door once a frame has run.
        host.Step();
        Assert.True(unit.inside.activeInHierarchy, "the open door shows the breaker and terminals");
        var panelOpen = unit.doorTarget.transform.position;
        Assert.True(panelOpen.Z < panelBefore.Z - 0.15f && panelOpen.X < hinge.X, $"door leaf at {panelOpen}, hinge at {hinge}");
    }

    [Theory]
    [InlineData(SiteKind.ElectricalRoom)]
    [InlineData(SiteKind.PlantFloor)]
    public void Room_is_a_few_baked_surfaces_and_only_its_floor_takes_taps(SiteKind kind)
    {
        var room = SiteArt.Room(null, kind, new Vector3(12, 4.5f, 9));
        var renderers = room.GetComponentsInChildren<MeshRenderer>(true);
        // Floor, four walls and ceiling: one quad each, their light painted in.
        foreach (var name in new[] { "Floor", "Back Wall", "Left Wall", "Right Wall", "Front Wall", "Ceiling" })
        {
            var r = Assert.Single(renderers, x => x.sceneObject.name == name);
            Assert.True(r.primitive == PrimitiveType.Quad && r.sharedMaterial!.unlit && r.sharedMaterial.mainTexture != null, name);
        }
        // Inactive colliders count too. One on a wall or the ceiling could catch a tap meant for
        // equipment in front of it or behind it.
        var colliders = room.GetComponentsInChildren<Collider>(true);
        Assert.Equal("Floor", Assert.Single(colliders).sceneObject.name);
    }

    [Fact]
    public void Arc_flash_label_picture_shows_the_values_of_its_variant()
    {
        var tex = SiteArt.ArcFlashLabel(Label);
        // The pixel blocks below use fixed coordinates, laid out for a picture at least this
        // large. Small y values lie in the header.
        Assert.True(tex.width >= 1024 && tex.height >= 600);
        var header = tex.GetPixel(tex.width / 2, 40);
        Assert.True(header.r > 0.9f && header.g is > 0.35f and < 0.6f && header.b < 0.15f, $"orange header, got {header}");
        Assert.True(Enumerable.Range(0, 60).Any(x => tex.GetPixel(80 + x, 120).r < 0.1f), "the alert triangle is painted in black");

        // The picture alone carries the words too: the value cells differ between variants, the header does not.
        var other = SiteArt.ArcFlashLabel(Label with { incidentEnergy = "40 cal/cm²" });
        // Counts dark pixels in a block whose upper limits are exclusive. Red below 0.3 separates
        // black print from the orange header, whose red is above 0.9.
        int Ink(Texture2D t, int x0, int x1, int y0, int y1) =>
            Enumerable.Range(x0, x1 - x0).Sum(x => Enumerable.Range(y0, y1 - y0).Count(y => t.GetPixel(x, y).r < 0.3f));
        int Changed(int x0, int x1, int y0, int y1) =>
            Enumerable.Range(x0, x1 - x0).Sum(x => Enumerable.Range(y0, y1 - y0).Count(y => tex.GetPixel(x, y) != other.GetPixel(x, y)));
        // The block is 470 by 32 pixels, 15,040 in all, so 200 dark ones are enough to show print
        // without tying the test to exact letter shapes.
        Assert.True(Ink(tex, 30, 500, 300, 332) > 200, "the first caption is painted");
        Assert.True(Ink(tex, 700, 1000, 300, 332) > 200, "the incident energy is painted");
        // Only the incident energy differs, 8 against 40 cal/cm², so its cell must change while
        // the top 250 rows stay identical.
        Assert.True(Changed(700, 1000, 300, 332) > 100 && Changed(0, 1024, 0, 250) == 0, "only the values change with the variant");

        // Overlong values must not run out of their cells: 90 wide letters and 40 digits have to
        // leave both blocks below free of dark pixels.
        var crowded = SiteArt.ArcFlashLabel(Label with { equipment = new string('W', 90), restrictedApproach = new string('8', 40) });
        Assert.Equal(0, Ink(crowded, 994, 1006, 456, 620));
        Assert.Equal(0, Ink(crowded, 500, 640, 536, 564));

        // Clothing is chosen by the energy: the label shows it and the boundary, never a PPE category.
        var words = PaintedWords.Of(tex);
        Assert.Contains("INCIDENT ENERGY", words);
        Assert.Contains("ARC FLASH BOUNDARY", words);
        Assert.Contains("4 ft 9 in", words);
        Assert.DoesNotContain(words, w => w.Contains("CATEGORY", StringComparison.OrdinalIgnoreCase));

        var board = SiteArt.ArcFlashLabelBoard(null, "Label", Label, 0.5f);
        var face = board.GetComponentInChildren<MeshRenderer>()!;
        // Asking again for an equal label must give the very same texture object, even though
        // other variants were painted in between.
        Assert.Same(tex, face.sharedMaterial!.mainTexture);
        Assert.InRange(face.bounds.size.X, 0.49f, 0.51f);
        Assert.NotNull(board.GetComponent<BoxCollider>());
    }

    private static IReadOnlyList<string> WordsOn(SceneObject o) => PaintedWords.Of(o.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial!.mainTexture!);

    /// <summary>
    /// Without a root it goes through the whole scene, hidden objects included. Renderers without a
    /// texture add nothing, and a word painted on two objects is listed twice.
    /// </summary>
    private static IEnumerable<string> AllWords(SceneObject? root = null)
        => (root?.GetComponentsInChildren<MeshRenderer>(true) ?? EngineObject.FindObjectsOfType<MeshRenderer>(true))
            .SelectMany(r => r.sharedMaterial?.mainTexture is { } t ? PaintedWords.Of(t) : Array.Empty<string>());

    private static SceneObject Named(SceneObject root, string name) => root.GetComponentsInChildren<Transform>(true).First(t => t.sceneObject.name == name).sceneObject;

    [Fact]
    public void A_language_switch_repaints_the_label_and_the_signs_already_in_the_world()
    {
        var room = SiteArt.Room(null, SiteKind.ElectricalRoom, new Vector3(8, 3.2f, 7));
        var mcc = SiteArt.Mcc(null, "MCC", Labels);
        var board = SiteArt.ArcFlashLabelBoard(mcc.labelAnchor, "Label", Label, 0.45f);
        mcc.units[1].lockAndTag.SetActive(true);
        // The test never repaints anything itself. This component has to be in the scene before
        // the language changes for the existing pictures to follow.
        new SceneObject("PaintedWords").AddComponent<RepaintWords>();
        host.Step();
        var sign = Named(room, "HighVoltageSignL");
        Assert.Contains("INCIDENT ENERGY", WordsOn(board));
        Assert.Equal(new[] { "DANGER", "HIGH VOLTAGE", "KEEP OUT" }, WordsOn(sign));

        TraineeLanguage.Set(host.Engine, TraineeLanguage.Spanish);
        host.Step();
        var label = WordsOn(board);
        foreach (var w in new[] { "ADVERTENCIA", "ENERGÍA INCIDENTE", "DISTANCIA DE TRABAJO", "LÍMITE DE PROTECCIÓN CONTRA ARCO ELÉCTRICO", "TENSIÓN NOMINAL",
                     "18 pulg", "4 pies 9 pulg", "1 pie 0 pulg", "600 V", "EQUIPO: CCM-3" })
            Assert.Contains(w, label);
        Assert.Equal(new[] { "PELIGRO", "ALTA TENSIÓN", "NO PASAR" }, WordsOn(sign));
        Assert.Contains("PELIGRO", WordsOn(Named(mcc.root, "TagFace")));
        var lineUp = AllWords(mcc.root).ToList();
        Assert.Contains("CCM", lineUp);
        Assert.Contains("MARCHA", lineUp);
        // Compares whole painted lines, so it rules out a line reading just "MCC", not the letters
        // inside a longer line.
        Assert.DoesNotContain("MCC", lineUp);

        // Every letter of every word painted in Spanish has a glyph of its own.
        var painted = AllWords().ToList();
        // Keeps the glyph check from passing on an empty or nearly empty list.
        Assert.True(painted.Count > 20, $"only {painted.Count} painted lines");
        var missing = painted.SelectMany(w => w).Where(c => !StrokeFont.CanDraw(c)).Distinct().ToArray();
        Assert.True(missing.Length == 0, "no glyph for: " + new string(missing));

        // Switching back shows that the repaint starts from the source wording and not from the
        // Spanish words last painted.
        TraineeLanguage.Set(host.Engine, TraineeLanguage.English);
        host.Step();
        Assert.Contains("INCIDENT ENERGY", WordsOn(board));
        Assert.Equal("DANGER", WordsOn(sign)[0]);
    }

    [Fact]
    public void A_site_picture_whose_pixels_went_is_painted_again_as_it_was_in_the_language_it_was_painted_in()
    {
        var room = SiteArt.Room(null, SiteKind.ElectricalRoom, new Vector3(8, 3.2f, 7));
        var mcc = SiteArt.Mcc(null, "MCC", Labels);
        SiteArt.ArcFlashLabelBoard(mcc.labelAnchor, "Label", Label, 0.45f);
        mcc.units[1].lockAndTag.SetActive(true);
        // Takes every material of each renderer, drops those without a picture, and keeps a shared
        // texture once so that it isn't dropped and compared twice.
        var pictures = room.GetComponentsInChildren<MeshRenderer>(true).Concat(mcc.root.GetComponentsInChildren<MeshRenderer>(true))
            .SelectMany(r => r.sharedMaterials).Select(m => m?.mainTexture).OfType<Texture2D>().Distinct().ToList();
        // The arrays are cloned so that the later repaint can't write into the copy it is compared
        // with.
        var painted = pictures.ToDictionary(t => t, t => (byte[])t.pixels.Clone());
        // The tag's words are looked up while it is painted: painted again in Spanish they would differ.
        Assert.Contains(pictures, t => PaintedWords.Of(t).Contains("DANGER"));
        Assert.True(pictures.Count(t => t.repaintable) >= 8, "walls, floor, faces, plates and the label can all be painted again");

        TraineeLanguage.Set(host.Engine, TraineeLanguage.Spanish);
        // The filter runs lazily: each picture is dropped, checked and repainted before the next
        // is touched. Those that refuse to drop their pixels are skipped.
        foreach (var t in pictures.Where(t => t.DropPixels()))
        {
            // Must come before pixels is read, since that read is what paints the picture again.
            Assert.Equal(0, t.heldBytes);
            Assert.True(painted[t].AsSpan().SequenceEqual(t.pixels), $"{t.name} painted again differs");
        }
    }

    /// <summary>
    /// Covers plural and singular feet, units inside brackets, metric parts left alone, a
    /// hyphenated number that must survive, and values with nothing to translate.
    /// </summary>
    [Theory]
    [InlineData("4 ft 9 in", "4 pies 9 pulg")]
    [InlineData("1 ft 0 in", "1 pie 0 pulg")]
    [InlineData("0.3 m (1 ft)", "0.3 m (1 pie)")]
    [InlineData("18 in (455 mm)", "18 pulg (455 mm)")]
    [InlineData("MCC-1 · 60-30-70", "CCM-1 · 60-30-70")]
    [InlineData("8 cal/cm²", "8 cal/cm²")]
    [InlineData("480 V", "480 V")]
    public void Label_values_keep_their_numbers_and_take_spanish_units(string english, string spanish)
    {
        // Relies on a new host starting in English, where a value must come back unchanged.
        Assert.Equal(english, PaintedWords.Value(english));
        TraineeLanguage.Set(host.Engine, TraineeLanguage.Spanish);
        Assert.Equal(spanish, PaintedWords.Value(english));
    }

    [Fact]
    public void Motor_nameplate_and_tap_target_face_the_viewer()
    {
        var motor = SiteArt.Motor(null, "Motor", "D-010302");
        CameraAt(new Vector3(0.1f, 0.6f, -1.2f), new Vector3(0, 0.35f, 0));
        var probe = motor.tapTarget.AddComponent<TapProbe>();
        host.Step();
        Assert.Equal("D-010302", motor.nameplate.text);
        // The camera stands at z = -1.2, so a plate beyond -0.2 is on the side of the motor that
        // faces it.
        Assert.True(motor.nameplate.transform.position.Z < -0.2f);
        // At 1.2 m the number is at least 14 pixels tall in a 720-line window with this camera.
        float pixels = motor.nameplate.lineHeight * motor.nameplate.transform.lossyScale.Y / (2f * 1.2f * MathF.Tan(30f * MathF.PI / 180f)) * 720f;
        // With a 60° vertical view, 2 × 1.2 × tan 30° is about 1.39 m of visible height, or some
        // 520 pixels per metre, so 14 pixels need a line about 27 mm tall.
        Assert.True(pixels >= 14f, $"{pixels:F1} px");
        host.Tap(motor.tapTarget);
        Assert.Equal(1, probe.presses);
    }

    [Fact]
    public void Boundary_marking_is_an_outline_and_the_chain_sags_between_posts()
    {
        var marking = SiteArt.BoundaryMarking(null, "Boundary", new Vector3(1, 0, 2), new Vector2(3f, 2f), ShellArt.Warning);
        var parts = marking.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(parts.Length >= 4);
        // The middle of the marked area, 4 mm up and so within the height tape may take. A filled
        // sheet would contain this point, an outline does not.
        var centre = new Vector3(1, 0.004f, 2);
        Assert.DoesNotContain(parts, r => r.bounds.Contains(centre));
        Assert.All(parts, r => Assert.True(r.bounds.max.Y < 0.02f, "tape lies on the floor"));

        var a = new Vector3(0, 0, 0); var b = new Vector3(2, 0, 0);
        SiteArt.BarricadePost(null, "PostA", a); SiteArt.BarricadePost(null, "PostB", b);
        var chain = SiteArt.BarricadeChain(null, "Chain", a, b);
        var links = chain.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(links.Length >= 4);
        float lowest = links.Min(l => l.bounds.center.Y);
        // The lowest link must hang more than 5 cm below the post height, which a straight chain
        // would not, yet stay above half a metre.
        Assert.True(lowest < SiteArt.BarricadeHeight - 0.05f && lowest > 0.5f, $"lowest link at {lowest}");
        var tape = SiteArt.BarricadeChain(null, "Tape", a, b, tape: true).GetComponentInChildren<MeshRenderer>()!;
        // The posts stand 2 m apart, so the tape must span the gap to within 10 cm.
        Assert.InRange(tape.bounds.size.X, 1.9f, 2.1f);
    }

    [Fact]
    public void Effects_flash_shake_and_settle_back()
    {
        var cam = CameraAt(new Vector3(0, 1.6f, -2f), Vector3.Zero);
        var shake = cam.sceneObject.AddComponent<CameraShake>();
        var canvas = SceneObject.CreateUI("Fx"); canvas.AddComponent<Canvas>();
        var white = Effects.ScreenWhiteOut(canvas.transform);
        var arc = Effects.ArcFlash(null, "Arc", new Vector3(0, 1, 0));
        var shock = Effects.Shock(null, "Shock", new Vector3(0, 1, 0));
        host.Step();

        // Recorded before anything plays, because the shake moves this same local position.
        var home = cam.transform.localPosition;
        arc.Play(); white.Flash(0.3f); shake.Shake(0.5f, 0.1f); shock.Play();
        host.StepFrames(3);
        Assert.True(arc.flash!.particleCount > 0 && arc.sparks!.particleCount > 0);
        Assert.True(arc.burst!.enabled && arc.burst.intensity > 1f);
        Assert.True(white.image!.color.a > 0.8f);
        Assert.NotEqual(home, cam.transform.localPosition);
        Assert.True(shock.discharge!.particleCount > 0);
        // The test plays no sound itself, so both clips must have been started by the effects.
        Assert.Contains(AudioSystem.Played, s => s.clip == SoundLibrary.Explosion.name);
        Assert.Contains(AudioSystem.Played, s => s.clip == SoundLibrary.Buzz.name);

        // Long enough for the flash, the shake and the discharge to end by themselves; nothing
        // here stops them.
        host.StepSeconds(4f);
        Assert.False(arc.burst.enabled);
        // Checks that no new particles are released. Ones already in the air may still be fading.
        Assert.False(arc.fire!.isEmitting || arc.smoke!.isEmitting);
        Assert.Equal(0f, white.image.color.a);
        // Compared exactly, so the shake has to put the stored position back; even a small
        // leftover drift would fail.
        Assert.Equal(home, cam.transform.localPosition);
        Assert.False(shake.isShaking);
        Assert.All(shock.arcs, a => Assert.False(a.sceneObject.activeSelf));
    }

    [Fact]
    public void A_site_picture_waits_to_be_read_where_nothing_draws_and_a_window_paints_it_when_it_asks()
    {
        // Sizes no other test asks for, so the process-wide cache starts without them.
        var size = new Vector3(13.7f, 3f, 9.3f);
        var floor = SiteTextures.Floor(SiteKind.PlantFloor, size);
        var sign = SiteTextures.Sign(Color.Rgb(200, 20, 24), "DANGER", "WAITING TO BE READ");
        // Asking for a picture only promises it: with nothing drawing, no pixels are held until
        // someone reads them.
        Assert.Equal(0, floor.heldBytes);
        Assert.Equal(0, sign.heldBytes);

        // Reading the words forces the painting, since they are recorded while the picture is
        // painted.
        Assert.Contains("WAITING TO BE READ", PaintedWords.Of(sign));
        Assert.True(sign.heldBytes > 0, "its words come with its painting");

        // Makes the headless engine behave as one with a window. The finally block turns it off
        // again even when an assertion fails.
        host.Engine.Draws = true;
        try
        {
            // The second request returns the cached floor, still unpainted until now, and must
            // paint it during the call, as no frame is run here.
            Assert.Same(floor, SiteTextures.Floor(SiteKind.PlantFloor, size));
            Assert.True(floor.heldBytes > 0, "a window's build paints it, not the frame that first shows it");
        }
        finally { host.Engine.Draws = false; }
    }
}
