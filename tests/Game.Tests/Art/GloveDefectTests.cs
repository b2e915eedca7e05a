using System;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Art;

/// <summary>
/// Each defect of the glove and protector inspections, as a trainee meets it: painted on the part
/// its title names, on the surface, large enough to find, and flagged by a tap on the mark only.
/// </summary>
[Collection("engine statics")]
public sealed class GloveDefectTests : JobFixture
{
    public static TheoryData<string, string, string, float, float> Defects => new()
    {
        // step, defect, part it lies on ("" any), and the height band on the glove (fingers up, middle at 0)
        { StepNames.InspectGloves, "Ozone cracking on the cuff", "Cuff", -0.17f, -0.03f },
        { StepNames.InspectGloves, "Pinhole in the palm", "Palm", -0.035f, 0.06f },
        { StepNames.InspectGloves, "Cut between the fingers", "", 0.055f, 0.1f },
        { StepNames.InspectGloves, "Wire strand stuck in the glove", "Palm", -0.035f, 0.075f },
        { StepNames.InspectGloves, "Swollen, soft patch", "Palm", -0.035f, 0.075f },
        { StepNames.InspectGloves, "Test date overdue", "Cuff", -0.17f, -0.03f },
        { StepNames.InspectProtectors, "Metal splinter in the palm", "Palm", -0.035f, 0.06f },
        { StepNames.InspectProtectors, "Oil-soaked leather", "Palm", -0.035f, 0.075f },
        { StepNames.InspectProtectors, "Hole worn through a fingertip", "Finger", 0.115f, 0.16f },
        { StepNames.InspectProtectors, "Cut in the cuff", "Cuff", -0.11f, -0.03f },
    };

    [Theory]
    [MemberData(nameof(Defects))]
    public void A_defect_lies_on_the_part_it_names_and_only_a_tap_on_its_mark_flags_it(string step, string name, string part, float yMin, float yMax)
    {
        StartAt(step);
        var insp = (InspectPPERotate)Inspection;
        // The draw of the one defect on show, fixed to this one.
        foreach (var d in insp.issues) d.SetActive(d.name == name);
        var defect = insp.issues.Single(d => d.name == name);
        var glove = defect.transform.parent!.GetComponent<GloveArt>()!;
        Assert.True(host.StepUntil(() => insp.suitTween is { } t && !t.enabled, Patience), "the glove never slid in");

        // On the named part, at the height its title says, and on the surface, never standing off it.
        var local = glove.transform.InverseTransformPoint(defect.transform.position);
        Assert.StartsWith(part, glove.PartUnder(defect));
        Assert.InRange(local.Y, yMin, yMax);
        var mesh = defect.GetComponent<MeshRenderer>()!.mesh!;
        Assert.NotEmpty(mesh.triangles);
        foreach (var v in mesh.vertices)
        {
            var p = glove.transform.InverseTransformPoint(defect.transform.TransformPoint(v));
            var hit = SurfaceDecal.Nearest(glove.transform, glove.surface, p, Vector3.Zero);
            Assert.True(Vector3.Distance(hit.point, p) < 0.003f, $"{name}: a corner of the mark stands {Vector3.Distance(hit.point, p) * 1000f:0.0} mm off the glove");
        }

        // Turned to face the trainee by dragging, as they would look for it.
        var cam = Camera.main!;
        var box = defect.GetComponent<BoxCollider>()!;
        bool Facing()
        {
            var outward = defect.transform.TransformDirection(-Vector3.UnitZ);
            return Vector3.Dot(Vector3.Normalize(cam.transform.position - defect.transform.position), outward) > 0.6f;
        }
        for (int i = 0; i < 12 && !Facing(); i++)
        {
            host.Drag(new Vector2(Engine.Screen.width * 0.3f, Engine.Screen.height * 0.45f), new Vector2(Engine.Screen.width * 0.42f, Engine.Screen.height * 0.45f), 6);
            host.StepFrames(2);
        }
        Assert.True(Facing(), $"{name} never turned to the camera");

        Vector2 Screen(Vector3 decalLocal) { var s = cam.WorldToScreenPoint(defect.transform.TransformPoint(decalLocal)); return new Vector2(s.X, s.Y); }
        var on = Screen(box.center);
        var edge = Screen(box.center + new Vector3(box.size.X / 2f, 0f, 0f));
        // Found by eye at 1280×720: the mark is at least this wide there.
        float widthAt720 = 2f * Vector2.Distance(on, edge) * 720f / Engine.Screen.height;
        Assert.True(widthAt720 > 14f, $"{name} is {widthAt720:0} px wide at 1280×720");

        int Flags() => RunJournal.Running!.Entries.Count(e => e.action == "flag defect");
        var beside = on + Vector2.Normalize(edge - on) * (Vector2.Distance(on, edge) + 18f);
        host.ClickAt(beside);
        host.StepFrames(3);
        Assert.Equal(0, Flags());

        host.ClickAt(on);
        host.StepFrames(20);
        Assert.Equal(1, Flags());
        var title = defect.GetComponent<InspectIssueFeedback>()!.feedbackTitle;
        // The record keeps the defect's id; the card shows its title.
        Assert.Equal(defect.name, RunJournal.Running!.Entries.Last(e => e.action == "flag defect").detail);
        Assert.Equal(title, insp.issueLabel!.text);
        // The card that names it stands beside the glove, not over the mark.
        var card = Find($"{StepName}/StepCanvas/Blocker/Card");
        var rect = CanvasGeometry.Of(card.GetComponentInParent<Canvas>()!).ScreenRect(card.rectTransform!);
        Assert.False(rect.Contains(on), $"the flagged card hides {name}");
        var middle = cam.WorldToScreenPoint(glove.transform.position);
        Assert.False(rect.Contains(new Vector2(middle.X, middle.Y)), "the flagged card hides the glove");
    }
}
