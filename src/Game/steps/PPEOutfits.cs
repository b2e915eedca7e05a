using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// What each PPE option looks like on a figure, by scenario variant: the right and the wrong
/// body clothing, headwear and gloves of the job's three arc flash labels.
/// </summary>
public static class PPEOutfits
{
    public static BodyWear Body(int v, bool right) => v switch
    {
        0 => right ? BodyWear.ArShirt8 : BodyWear.WorkClothes,
        1 => right ? BodyWear.Suit25 : BodyWear.ArShirt8,
        _ => right ? BodyWear.Suit40 : BodyWear.Suit25,
    };

    public static HeadWear Head(int v, bool right) => v switch
    {
        0 => right ? HeadWear.FaceShieldBalaclava : HeadWear.HardHatGlasses,
        1 => right ? HeadWear.Hood25 : HeadWear.FaceShieldBalaclava,
        _ => right ? HeadWear.Hood40 : HeadWear.Hood25,
    };

    public static HandWear Hands(int v, bool right) => v == 0
        ? right ? HandWear.Rubber0 : HandWear.Rubber00
        : right ? HandWear.Rubber00 : HandWear.LeatherWork;

    public static bool IsHood(HeadWear h) => h is HeadWear.Hood25 or HeadWear.Hood40;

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

    public static HandWear GlovesOfClass(string cls) => cls switch
    {
        GlobalData.ClassZero => HandWear.Rubber0,
        GlobalData.ClassDoubleZero => HandWear.Rubber00,
        GlobalData.ClassLeather => HandWear.LeatherWork,
        _ => HandWear.Bare,
    };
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
                hands = leather ? HandWear.LeatherWork
                    : rubber ? (v == 0 && right ? HandWear.Rubber0 : HandWear.Rubber00)
                    : PPEOutfits.Hands(v, right);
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
