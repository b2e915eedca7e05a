using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Development only (screenshots of later moments): VOLTWARDEN_GAME_ACT lists actions, one every
/// 1.5 s once the first step is up: next, motor, label, gotit, switch, throw, lock, test, work, pause,
/// success, dress (a record of right choices), right / wrong (a PPE choice), bucket (the first unit). Without the variable this component is never added.
/// </summary>
public sealed class DevActions : Behaviour
{
    public const string Variable = "VOLTWARDEN_GAME_ACT";
    public string[] actions = Array.Empty<string>();
    private int next;
    private float at = -1f;
    // After "next" the following actions wait for the next step to be up.
    private GameStep? left;

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || gc.currentStep == null || !gc.timing || next >= actions.Length) return;
        if (left != null)
        {
            if (gc.currentStep == left) return;
            left = null;
            at = Time.time + 1.5f;
        }
        if (at < 0f) at = Time.time + 1.5f;
        if (Time.time < at) return;
        at = Time.time + 1.5f;
        var step = gc.currentStep.gameObject;
        string a = actions[next++].Trim();
        if (a == "next") left = gc.currentStep;
        GameEngine.Require().Log.Warning($"{Variable}: {a}");
        switch (a)
        {
            case "next": gc.NextButton_OnTap(); break;
            case "label": step.GetComponent<SetUpBarricade>()?.Label_OnTap(); break;
            case "gotit": step.GetComponent<SetUpBarricade>()?.GotItButton_OnTap(); break;
            case "switch":
                step.GetComponent<SetUpBarricade>()?.PowerSwitch_OnTap();
                step.GetComponent<OpenBucket>()?.PowerSwitch_OnTap();
                break;
            case "throw":
                step.GetComponent<SetUpBarricade>()?.ThrowSwitch();
                step.GetComponent<OpenBucket>()?.ThrowSwitch();
                break;
            case "motor": step.GetComponent<CheckMotorNumber>()?.Motor_OnTap(); break;
            case "wrong": case "right":
                // The option the rules call right or wrong, wherever the draw put it.
                if (step.GetComponent<SelectPPE>() is { } choice)
                {
                    if (choice.leftButtonIsCorrectChoice == (a == "right")) choice.LeftButton_OnTap(); else choice.RightButton_OnTap();
                }
                break;
            case "bucket": step.GetComponent<SelectBucket>()?.SelectBucket_OnTap(0); break;
            case "lock": step.GetComponent<OpenBucket>()?.LockoutSwitch_OnTap(); break;
            case "test": step.GetComponent<TestBucket>()?.TestButton_OnTap(); break;
            case "work": step.GetComponent<WorkOnMotor>()?.WorkOnMotorButton_OnTap(); break;
            case "pause": FindObjectOfType<Pauser>()?.DoPause(); break;
            case "success": gc.Success(); break;
            case "dress":
                // The record of a trainee who chose right for the variant, to look at the dressed worker.
                GlobalData.choseCorrectSuit = GlobalData.choseCorrectHelmet = GlobalData.choseCorrectGloves = true;
                GlobalData.wearingHood = PPEOutfits.IsHood(GlobalData.currentScenario, true);
                GlobalData.classOfGloveSelected = PPEOutfits.GloveClass(GlobalData.currentScenario, true);
                break;
            default: GameEngine.Require().Log.Warning($"{Variable}: no action '{a}'"); break;
        }
    }
}
