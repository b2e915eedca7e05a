/*
 * Checks that DecisionWords turns the ids of a recorded decision into one line in the reader's
 * language. Each row sets the language preference on a fresh headless engine, describes a single
 * AttemptDecision and compares the whole string, so separators and spacing count as well. The rows
 * cover looked-up ids, a numbered step and an old line whose words pass through untranslated.
 */
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>Records hold ids; whoever reads them gets the words of their own language.</summary>
[Collection("engine statics")]
public sealed class DecisionWordsTests
{
    [Theory]
    [InlineData("en", "SelectSuit", "choose suit", "ArShirt8", "Body protection  ·  chose: 8 cal/cm² arc-rated shirt and pants")]
    [InlineData("es", "SelectSuit", "choose suit", "ArShirt8", "Protección del cuerpo  ·  eligió: Camisa y pantalón con clasificación de arco (AR) de 8 cal/cm²")]
    [InlineData("en", "SelectBucket", "pick unit", "D-020103", "Find the bucket  ·  picked: UNIT D-020103")]
    [InlineData("es", "SelectBucket", "pick unit", "D-020103", "Encontrar el cubículo  ·  eligió: UNIDAD D-020103")]
    [InlineData("es", "InspectGloves", "accept with defect", "Ozone cracking on the cuff", "Inspección de los guantes  ·  lo aceptó con un defecto: Agrietamiento por ozono en el puño")]
    [InlineData("en", "run", "fault", "lock", "Run  ·  fault: no lock and tag")]
    [InlineData("es", "step 7", "advance", "step.7", "Paso 7  ·  siguió")]
    // A line written before records held ids reads as it was written.
    [InlineData("es", "PPEBody", "option", "Cotton shirt", "PPEBody  ·  option: Cotton shirt")]
    public void A_recorded_decision_is_said_in_the_readers_language(string language, string step, string action, string detail, string said)
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        // The preference is set before DecisionWords is built, so the row holds whether the
        // language is read on construction or on each call.
        host.Engine.Prefs.SetInt(TraineeLanguage.Key, language == "es" ? TraineeLanguage.Spanish : TraineeLanguage.English);
        var words = new DecisionWords(host.Engine);
        Assert.Equal(said, words.Describe(new AttemptDecision(1, step, action, detail, null, 0f)));
    }
}
