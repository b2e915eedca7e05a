using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

/// <summary>
/// The Spanish a trainee reads says each concept with one term, and no text breaks its own lines
/// where the label wraps it.
/// </summary>
[Collection("engine statics")]
public sealed class SpanishWordingTests : IDisposable
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly HeadlessHost host = new();

    public SpanishWordingTests() => GameStatics.ResetAll();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Variants seen in earlier wordings, each with one phrase it must catch and the term to write
    /// instead (which it must not catch). Case is ignored unless the pattern says otherwise.
    /// </summary>
    public static TheoryData<string, string, string> Banned() => new()
    {
        { @"\bFR\b", "Ropa FR dañada", "ropa con clasificación de arco (AR)" },
        { @"resistente al arco", "ropa resistente al arco", "ropa con clasificación de arco" },
        // No text of ours means flame-resistant apart from the arc rating.
        { @"resistente a la llama", "Elige ropa resistente a la llama", "Elige ropa con clasificación de arco" },
        { @"contra arco(?! eléctrico)", "ROPA CONTRA ARCO", "traje contra arco eléctrico" },
        { @"(?:careta|capucha|ropa|prenda|EPP|traje)s?\s+clasificad", "su propia careta clasificada", "visor de la misma clasificación" },
        { @"categor[ií]as?\b(?! de EPP)", "categoría 2 de EPP", "categoría de EPP 2" },
        { @"\bCAT\.", "CAT. 2 DE EPP", "CATEGORÍA DE EPP 2" },
        { @"límite de protección contra arco\b(?! eléctrico)", "en el límite de protección contra arco.", "límite de protección contra arco eléctrico" },
        { @"límite (?:de|del) arco", "el límite del arco eléctrico", "límite de protección contra arco eléctrico" },
        { @"etiqueta (?:de|del) arco\b(?! eléctrico)", "la etiqueta de arco", "la etiqueta de arco eléctrico" },
        { @"\brevis", "REVISA LOS PROTECTORES", "INSPECCIONA LOS PROTECTORES" },
        { @"vivo,?\s+muerto,?\s+vivo", "vivo, muerto, vivo", "vivo-muerto-vivo" },
        { @"(?:comprob|prob)\w* (?:la )?ausencia de tensión", "para probar la ausencia de tensión", "para verificar la ausencia de tensión" },
        { @"\bfatal", "Fatal: lesión mortal", "Lesión mortal" },
        { @"\bencendi(?:ó|eron)\b", "el arco encendió tu ropa", "el arco prendió fuego a tu ropa" },
        { @"\btira\b", "Tira suavemente de las costuras", "Jala suavemente las costuras" },
        { @"por delante y detrás", "Revisa por delante y detrás", "por delante y por detrás" },
        { @"siempre a un lado", "Destraba la puerta, siempre a un lado", "sin dejar de estar a un lado" },
        { @"interruptor alimentador", "Interruptor alimentador B", "Interruptor del alimentador B" },
        { @"está bien", "ESTÁ BIEN", "SIN DEFECTOS" },
        { @"desliza arriba", "Desliza arriba y abajo", "Desliza hacia arriba y abajo" },
        // Signs speak to nobody; the trainee's own tú stays in the panels.
        { @"(?-i:\bMANT[ÉE]N(?:GA)?\b)", "MANTÉN LAS MANOS ALEJADAS", "MANTENER LAS MANOS ALEJADAS" },
        { @"\d,\d", "17,000 V", "17 000 V" },
        { @"\d\.\d{3}\b", "1.000 V", "1000 V" },
        { @"voltaje", "voltaje nominal", "tensión nominal" },
        { @"cuasi", "cuasi accidente", "casi accidente" },
        { @"\bbarrera", "Barrera colocada", "Barricada colocada" },
        { @"choque|electrocu", "choque eléctrico", "descarga eléctrica" },
        { @"gaveta|cajón|compartim", "la gaveta del motor", "el cubículo del motor" },
        { @"guantes? de cuero\b(?! de trabajo)", "Usar guantes de cuero", "Usar guantes de cuero de trabajo" },
        { @"\bcasco\b(?! dieléctrico)", "Usar casco", "Usar casco dieléctrico" },
        { @"\blentes\b(?! de seguridad)", "el casco y los lentes", "los lentes de seguridad" },
        { @"\bt[úu] mism[oa]\b", "Bloquea tú mismo el seccionador", "Pon tu propio candado" },
        { @"(?-i:\bMCC\b)", "el MCC", "el CCM" },
        { @"arco voltaico|destello de arco", "destello de arco", "arco eléctrico" },
        { @"entrenador|capacitador|alumno|estudiante", "avisa a tu entrenador", "avisa a tu instructor" },
    };

    [Theory]
    [MemberData(nameof(Banned))]
    public void No_spanish_text_uses_a_variant_the_glossary_replaces(string banned, string example, string term)
    {
        var pattern = new Regex(banned, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        // A pattern that misses its own example, or catches the term, would pass for the wrong reason.
        Assert.Matches(pattern, example);
        Assert.DoesNotMatch(pattern, term);

        var found = SpanishTexts().Where(t => pattern.IsMatch(t.text)).Select(t => $"{t.where}: \"{t.text}\"").ToList();
        Assert.True(found.Count == 0, $"'{pattern.Match(found.FirstOrDefault() ?? "")}' where the glossary says \"{term}\":\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_english_text_speaks_of_a_ppe_category_that_no_label_shows()
    {
        var found = ShippedContent.Files.Keys
            .SelectMany(file => ShippedContent.Words(host.Engine, file, "en").Select(w => (file, at: w.Key, text: w.Value)))
            .Where(w => w.text.Contains("categor", StringComparison.OrdinalIgnoreCase))
            .Select(w => $"{w.file} {w.at}: \"{w.text}\"").ToList();
        Assert.True(found.Count == 0, "The labels show the incident energy only; say the cal/cm² instead:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Texts laid out line by line on purpose: the field job's headers (built for two lines), its
    /// stacked wipe titles, the label reminder's two rows, the inspection check lists and the lock
    /// stamp. Every other label wraps its words to its box, and a fixed break would land mid-line
    /// in a wider box, in another language or in the export.
    /// </summary>
    private static readonly HashSet<string> FieldLineTexts = new(StringComparer.Ordinal)
    {
        "inspectClothing", "inspectGloves", "labelReminder", "clothingChecks", "gloveChecks", "lotoAppliedOn",
    };

    private static readonly HashSet<string> PaintedInMoreLines = new(StringComparer.Ordinal) { "EXTINGUISHER" };

    private static bool LaidOutInLines(string file, string at)
        => file == FieldTexts.FileName && (FieldLineTexts.Contains(at) || (at.EndsWith("Header", StringComparison.Ordinal) && at.IndexOfAny(new[] { '.', '[' }) < 0));

    [Fact]
    public void No_text_breaks_its_lines_where_its_label_wraps_it_in_either_language()
    {
        var broken = new List<string>();
        int lineTexts = 0;
        foreach (var file in ShippedContent.Files.Keys)
            foreach (var language in new[] { "en", "es" })
                foreach (var (at, text) in ShippedContent.Words(host.Engine, file, language))
                {
                    if (!text.Contains('\n')) continue;
                    if (LaidOutInLines(file, at)) lineTexts++;
                    else broken.Add($"{file} ({language}) {at}: \"{text}\"");
                }
        // Painted words are laid out a line at a time and never wrapped: a translation breaks where its
        // English does, except a sign word whose Spanish is two ("CONTRA\nINCENDIOS").
        foreach (var (english, spanish) in Phrases())
            if (spanish.Count(c => c == '\n') != english.Count(c => c == '\n') && !PaintedInMoreLines.Contains(english))
                broken.Add($"{PhraseBook.SpanishFile} \"{english}\": \"{spanish}\"");
        foreach (var (key, spanish) in PlatformSpanish())
            if (spanish.Contains('\n')) broken.Add($"platform/KVTLocalizationFile {key}: \"{spanish}\"");

        Assert.True(broken.Count == 0, "Hard line breaks in wrapped texts:\n" + string.Join("\n", broken));
        Assert.True(lineTexts > 10, "the field job's line-built texts were not found, so the exemption proved nothing");
    }

    private IEnumerable<(string where, string text)> SpanishTexts()
    {
        foreach (var file in ShippedContent.Files.Keys)
            foreach (var (at, text) in ShippedContent.Words(host.Engine, file, "es"))
                yield return ($"{file}.es {at}", text);
        foreach (var (english, spanish) in Phrases()) yield return ($"{PhraseBook.SpanishFile} \"{english}\"", spanish);
        foreach (var (key, spanish) in PlatformSpanish()) yield return ($"platform/KVTLocalizationFile {key}", spanish);
    }

    private static IEnumerable<(string english, string spanish)> Phrases()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, PhraseBook.SpanishFile + ".json")), Lenient);
        return doc.RootElement.GetProperty("phrases").EnumerateObject().Select(p => (p.Name, p.Value.GetString() ?? "")).ToList();
    }

    private static IEnumerable<(string key, string spanish)> PlatformSpanish()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "platform", "KVTLocalizationFile.json")), Lenient);
        return doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(i => (i.GetProperty("Key").GetString() ?? "", i.GetProperty("Spanish").GetString() ?? "")).ToList();
    }
}
