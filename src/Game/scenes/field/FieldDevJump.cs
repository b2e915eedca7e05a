using System;
using System.Collections;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Development only: with VOLTWARDEN_FIELD_STEP=N the field job plays itself, fast and with the
/// safe choices, up to counter N and stops there, so a screenshot can show a late step. With
/// VOLTWARDEN_FIELD_DAMAGED=1 the clothing and glove draws come out damaged. Without the variable
/// the builder never adds this, and the trainee's job is untouched.
/// </summary>
public sealed class FieldDevJump : Behaviour
{
    /// <summary>Added by hand (the bench does), it plays to the given step at the given speed.</summary>
    public static FieldDevJump Add(SceneObject host, int step, float speed)
    {
        var jump = host.AddComponent<FieldDevJump>();
        jump.target = step;
        jump.speed = speed;
        return jump;
    }

    public const string StepVariable = "VOLTWARDEN_FIELD_STEP", DamagedVariable = "VOLTWARDEN_FIELD_DAMAGED";
    public int target;
    public bool damaged;
    public bool glovesOnly;
    /// <summary>Time scale while it plays; the bench plays at 1 to measure real frames.</summary>
    public float speed = 4f;

    public static void AddIfAsked(SceneObject host)
    {
        var v = Environment.GetEnvironmentVariable(StepVariable);
        if (string.IsNullOrEmpty(v)) return;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            GameEngine.Require().Log.Warning($"{StepVariable}='{v}' is not a step number; ignored");
            return;
        }
        var jump = host.AddComponent<FieldDevJump>();
        jump.target = n;
        var d = Environment.GetEnvironmentVariable(DamagedVariable);
        jump.damaged = d == "1" || d == "gloves";
        jump.glovesOnly = d == "gloves";
        GameEngine.Require().Log.Info($"{StepVariable}: playing the field job to step {n}");
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var time = GameEngine.Require().Time;
        time.timeScale = speed;
        while (GameLogic.myInstance is { } l && l.step < target && l.ending == FieldEnding.None)
        {
            while (!Idle(l)) yield return null;
            yield return new WaitForSeconds(1.2f);
            int before = l.step;
            switch (l.step)
            {
                case 1: l.inspectNumbers(); break;
                case 2: l.sourceSelect(GameLogic.RightSource); break;
                case 7: if (!glovesOnly) Draw(); l.PPEFR(1); break;
                case 10: l.PPEHat(1); break;
                case 12: Draw(); l.PPEGlove(1); break;
                case 8:
                    if (!GameLogic.SuitGood && (!damaged || glovesOnly)) { l.getNewSuit(); yield return new WaitForSeconds(2.5f); }
                    else if (target > 8) l.SuitIsOk_OnTap();
                    continue;
                case 13:
                    if (!GameLogic.glovesGood && !damaged) { l.getNewGloves(); yield return new WaitForSeconds(2.5f); }
                    else if (target > 13) l.GloveIsOk_OnTap();
                    continue;
                case 17: if (!glovesOnly) { l.setLOTO(2); l.setLotoTrue(); } yield return new WaitForSeconds(4f); break;
                case 6: case 9: case 11: case 16: case 20: case 23: case 24: continue;
                case 15: case 19: yield return new WaitForSeconds(3f); break;
                case 21: while (l.AdvanceBlocked) yield return null; break;
            }
            if (l.step == before && l.step < target) l.advanceStep();
        }
        time.timeScale = 1f;
    }

    private void Draw()
    {
        if (!damaged) return;
        // The draw is damaged when the first value is at most one half.
        for (int seed = 1; seed < 1000; seed++)
            if (new RandomGenerator(seed).value <= 0.5f) { GameEngine.Require().Random.InitState(seed); return; }
    }

    private static bool Idle(GameLogic l) => l.lightBlue == null || (l.lightBlue.anchoredPosition.X <= -1023f && Animate.Count(l.lightBlue.gameObject) == 0);
}
