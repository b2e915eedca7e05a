using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>How a run ends, for both jobs: the mark on the results screen comes from this alone.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EndingKind>))]
public enum EndingKind { Success, ArcFlash, Shock, CloseCall, CouldNotGoOn }

/// <summary>What the scene plays before an ending's panel.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EndingEffect>))]
public enum EndingEffect { None, ArcFlash, Shock, EndOfWork }

/// <summary>Which of the worker's cries an ending plays.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Cry>))]
public enum Cry { None, Chest, Head, Arm }

/// <summary>The wear of one option set, as kinds the art maps to meshes.</summary>
public readonly record struct Outfit(BodyWear body, HeadWear head, HandWear hands);

/// <summary>One ending: its kind and what the scene does for it. Its words are in the feedback file under the same tag.</summary>
public sealed class EndingRule
{
    public string tag { get; set; } = "";
    public EndingKind kind { get; set; } = EndingKind.CouldNotGoOn;
    public EndingEffect effect { get; set; }
    public string clip { get; set; } = "";
    public Cry cry { get; set; }
    public string fire { get; set; } = "";
    public bool fatal { get; set; }
    /// <summary>The faults the ending's own words name; the debrief lists the run's others.</summary>
    public List<string> faults { get; set; } = new();
}

/// <summary>What one option of a PPE choice is; its label is in the option words under the same id.</summary>
public sealed class WearRule
{
    public string id { get; set; } = "";
    public string slot { get; set; } = "";
    /// <summary>Arc rating in cal/cm²; 0 for clothing that is not arc-rated.</summary>
    public float rating { get; set; }
    public bool hood { get; set; }
    /// <summary>"0", "00" or "Leather" for gloves; empty otherwise.</summary>
    public string gloveClass { get; set; } = "";
    public int maxVolts { get; set; }
}

public sealed class SlotRule
{
    public string right { get; set; } = "";
    public string wrong { get; set; } = "";

    public string Of(bool isRight) => isRight ? right : wrong;
}

/// <summary>One scenario variant: its label, its boundary and barricade, and the right and wrong option of each choice.</summary>
public sealed class VariantRule
{
    public int id { get; set; }
    public string equipment { get; set; } = "";
    public int nominalVoltage { get; set; }
    public float incidentEnergy { get; set; }
    public string workingDistance { get; set; } = "";
    public string arcFlashBoundary { get; set; } = "";
    public string limitedApproach { get; set; } = "";
    public string restrictedApproach { get; set; } = "";
    /// <summary>The boundary's distance from the line-up on the floor, in metres.</summary>
    public float boundary { get; set; }
    /// <summary>Which barricade set of the site (0 smallest) stands at this boundary.</summary>
    public int barricade { get; set; }
    public SlotRule suit { get; set; } = new();
    public SlotRule headwear { get; set; } = new();
    public SlotRule gloves { get; set; } = new();

    public SlotRule Slot(string type) => type switch { SelectPPE.Suit => suit, SelectPPE.Headwear => headwear, _ => gloves };

    public string Voltage => nominalVoltage.ToString(System.Globalization.CultureInfo.InvariantCulture) + " V";

    /// <summary>The label shows the incident energy, never the PPE category too: the job teaches choosing by cal/cm².</summary>
    public ArcFlashLabelData Label() => new(
        equipment, Voltage,
        incidentEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cal/cm²",
        workingDistance, arcFlashBoundary, limitedApproach, restrictedApproach);
}

public sealed class UnitRule
{
    public string id { get; set; } = "";
    public int number { get; set; }
}

public sealed class DetourRule
{
    public string after { get; set; } = "";
    public string step { get; set; } = "";
    public string skips { get; set; } = "";
}

/// <summary>
/// The step-driven job's rules (content/game/rules.json): data only, never translated. The logic
/// decides right and wrong from it, the art dresses figures and paints the label from it, the
/// journal records its ids, and the word files name its ids.
/// </summary>
public sealed class StepJobRules
{
    public const string File = "game/rules";

    public List<string> chain { get; set; } = new();
    public DetourRule leatherDetour { get; set; } = new();
    public List<WearRule> wear { get; set; } = new();
    public List<VariantRule> variants { get; set; } = new();
    public List<UnitRule> units { get; set; } = new();
    public List<EndingRule> endings { get; set; } = new();

    private static StepJobRules? loaded;

    [StaticReset] internal static void ResetStatics() => loaded = null;

    /// <summary>The rules as read once per process (a broken file falls back to the built-in rules with one warning).</summary>
    public static StepJobRules Current => loaded ??= Load(GameEngine.Require());

    public static StepJobRules Load(GameEngine engine)
    {
        var r = ContentFiles.Load(engine, File, GameContent.BuiltIn<StepJobRules>, "en");
        if (r.variants.Count == 0 || r.endings.Count == 0 || r.chain.Count == 0)
        {
            engine.Log.Warning($"Content file '{File}' has no variants, endings or chain; using the built-in rules");
            r = GameContent.BuiltIn<StepJobRules>();
        }
        return r;
    }

    /// <summary>The variant's row; an id out of range takes the first row.</summary>
    public VariantRule Variant(int v)
    {
        foreach (var row in variants) if (row.id == v) return row;
        return variants[0];
    }

    public static VariantRule CurrentVariant => Current.Variant(GlobalData.currentScenario);

    public int VariantCount => variants.Count;

    public WearRule? Wear(string id) => wear.Find(w => w.id == id);

    // The figures are dressed every frame: the wear ids are read as kinds once, not parsed per look-up.
    private Dictionary<int, (Outfit right, Outfit wrong)>? outfits;
    private HashSet<HeadWear>? hoods;
    private Dictionary<string, HandWear>? glovesByClass;

    /// <summary>What the right (or the wrong) options of a variant are, as the art dresses them.</summary>
    public Outfit OutfitOf(int v, bool right)
    {
        outfits ??= BuildOutfits();
        var row = Variant(v);
        var o = outfits[row.id];
        return right ? o.right : o.wrong;
    }

    public bool IsHood(HeadWear h) => (hoods ??= BuildHoods()).Contains(h);

    /// <summary>The gloves that record this class ("0", "00", "Leather"); bare hands for none.</summary>
    public HandWear GlovesOfClass(string cls) => (glovesByClass ??= BuildGloves()).TryGetValue(cls ?? "", out var g) ? g : HandWear.Bare;

    private Dictionary<int, (Outfit, Outfit)> BuildOutfits()
    {
        var d = new Dictionary<int, (Outfit, Outfit)>();
        foreach (var row in variants) d[row.id] = (Dressed(row, true), Dressed(row, false));
        return d;
    }

    private static Outfit Dressed(VariantRule row, bool right) => new(
        Parse(row.suit.Of(right), BodyWear.WorkClothes), Parse(row.headwear.Of(right), HeadWear.HardHatGlasses), Parse(row.gloves.Of(right), HandWear.Bare));

    private HashSet<HeadWear> BuildHoods()
    {
        var set = new HashSet<HeadWear>();
        foreach (var w in wear)
            if (w.hood && Enum.TryParse<HeadWear>(w.id, out var h)) set.Add(h);
        return set;
    }

    private Dictionary<string, HandWear> BuildGloves()
    {
        var d = new Dictionary<string, HandWear>(StringComparer.Ordinal);
        foreach (var w in wear)
            if (w.slot == SelectPPE.Gloves && w.gloveClass.Length > 0 && Enum.TryParse<HandWear>(w.id, out var g)) d.TryAdd(w.gloveClass, g);
        return d;
    }

    public EndingRule? Ending(string tag) => endings.Find(e => e.tag == tag);

    /// <summary>The row of a tag; a tag without a row is an ending the job cannot show as anything but "could not go on".</summary>
    public EndingRule EndingOrStopped(string tag) => Ending(tag) ?? new EndingRule { tag = tag, kind = EndingKind.CouldNotGoOn };

    /// <summary>The step after <paramref name="step"/> on the chain; empty after the last. The detour's step goes on past what it skips.</summary>
    public string Next(string step)
    {
        if (step == leatherDetour.step) step = leatherDetour.skips;
        int i = chain.IndexOf(step);
        return i >= 0 && i + 1 < chain.Count ? chain[i + 1] : "";
    }


    /// <summary>The words on a unit's label plate.</summary>
    public static string UnitLabel(string id) => "UNIT " + id;

    /// <summary>The id of the unit whose motor carries this number; the number itself when none does.</summary>
    public static string UnitId(int number)
    {
        foreach (var u in Current.units) if (u.number == number) return u.id;
        return number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static T Parse<T>(string id, T fallback) where T : struct, Enum => Enum.TryParse<T>(id, out var v) ? v : fallback;
}

/// <summary>The mark an ending's kind gives, in either job.</summary>
public static class EndingKinds
{
    public static AttemptMark Mark(EndingKind kind) => kind switch
    {
        EndingKind.Success => AttemptMark.Right,
        EndingKind.CloseCall => AttemptMark.CloseCall,
        EndingKind.ArcFlash or EndingKind.Shock => AttemptMark.Injury,
        _ => AttemptMark.Unfinished,
    };
}
