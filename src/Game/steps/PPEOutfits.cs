using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// What each PPE option is on a figure, by scenario variant: the rules' right and wrong wear of
/// each choice, read as the wear kinds the art dresses.
/// </summary>
public static class PPEOutfits
{
    private static SlotRule Slot(int v, string type) => StepJobRules.Current.Variant(v).Slot(type);

    public static BodyWear Body(int v, bool right) => StepJobRules.Current.OutfitOf(v, right).body;

    public static HeadWear Head(int v, bool right) => StepJobRules.Current.OutfitOf(v, right).head;

    public static HandWear Hands(int v, bool right) => StepJobRules.Current.OutfitOf(v, right).hands;

    /// <summary>The wear id of an option of a choice in a variant.</summary>
    public static string Option(int v, string type, bool right) => Slot(v, type).Of(right);

    public static bool IsHood(HeadWear h) => StepJobRules.Current.IsHood(h);

    /// <summary>Whether the variant's option of a choice is a hood.</summary>
    public static bool IsHood(int v, bool right) => IsHood(Head(v, right));

    /// <summary>The class an option of the glove choice records ("0", "00", "Leather").</summary>
    public static string GloveClass(int v, bool right) => StepJobRules.Current.Wear(Option(v, SelectPPE.Gloves, right))?.gloveClass ?? "";

    /// <summary>The headwear of an option, turned into the hood or the no-hood look the scene asks for.</summary>
    public static HeadWear HeadShown(int v, bool right, bool hood)
    {
        var h = Head(v, right);
        if (IsHood(h) == hood) return h;
        // The other option of this variant has the look asked for (a tap in variant 1 moves the hood).
        var other = Head(v, !right);
        if (IsHood(other) == hood) return other;
        return hood ? HeadWear.Hood25 : HeadWear.FaceShieldBalaclava;
    }

    public static HandWear GlovesOfClass(string cls) => StepJobRules.Current.GlovesOfClass(cls);
}

/// <summary>
/// Dresses one of the two figures of a PPE choice. Which option the figure wears follows the
/// side drawn by <see cref="SelectPPE"/>; its hood and glove look objects (plain markers) decide
/// between hood and no hood, rubber and leather, as the choice sets them.
/// </summary>
public sealed class ChoiceFigureLook : Behaviour
{
    public FigureArt? figure;
    public SelectPPE? choice;
    public bool isLeft;
    public SceneObject? hoodMarker, noHoodMarker, rubberMarker, leatherMarker;

    private (BodyWear, HeadWear, HandWear)? dressed;

    protected override void LateUpdate()
    {
        if (figure == null || choice == null) return;
        int v = GlobalData.currentScenario;
        bool right = isLeft == choice.leftButtonIsCorrectChoice;
        var body = BodyWear.ArShirt8;
        var head = HeadWear.HardHatGlasses;
        var hands = HandWear.Bare;
        switch (choice.PPEType)
        {
            case SelectPPE.Suit: body = PPEOutfits.Body(v, right); break;
            case SelectPPE.Headwear:
                bool hood = hoodMarker != null && hoodMarker.activeSelf;
                head = PPEOutfits.HeadShown(v, right, hood);
                break;
            case SelectPPE.Gloves:
                bool leather = leatherMarker != null && leatherMarker.activeSelf;
                bool rubber = rubberMarker != null && rubberMarker.activeSelf;
                // Before a tap both figures show their own option; after it the look objects say rubber or leather.
                var own = PPEOutfits.Hands(v, right);
                hands = leather ? HandWear.LeatherWork
                    : rubber ? (own == HandWear.LeatherWork ? PPEOutfits.GlovesOfClass(GlobalData.ClassDoubleZero) : own)
                    : own;
                break;
        }
        Dress(body, head, hands);
    }

    private void Dress(BodyWear b, HeadWear h, HandWear g)
    {
        if (dressed == (b, h, g)) return;
        dressed = (b, h, g);
        figure!.Dress(b, h, g);
    }
}

/// <summary>Dresses the site's worker from the record and the step's <see cref="SwtichHeadgear"/> look objects.</summary>
public sealed class WorkerOutfit : Behaviour
{
    public FigureArt? figure;
    public SceneObject? hoodMarker, rubberMarker, leatherMarker;

    private (BodyWear, HeadWear, HandWear)? dressed;

    protected override void LateUpdate()
    {
        if (figure == null) return;
        int v = GlobalData.currentScenario;
        var body = PPEOutfits.Body(v, GlobalData.choseCorrectSuit);
        var head = PPEOutfits.HeadShown(v, GlobalData.choseCorrectHelmet, hoodMarker != null && hoodMarker.activeSelf);
        var hands = leatherMarker != null && leatherMarker.activeSelf ? HandWear.LeatherWork : PPEOutfits.GlovesOfClass(GlobalData.classOfGloveSelected);
        if (hands == HandWear.LeatherWork && rubberMarker != null && rubberMarker.activeSelf) hands = HandWear.Rubber00;
        if (dressed == (body, head, hands)) return;
        dressed = (body, head, hands);
        figure.Dress(body, head, hands);
    }
}
