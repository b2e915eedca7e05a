using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The menu: refreshes the records, gives every button its click, starts the step-driven job
/// under the transition panel, and hides the panel when the menu is returned to. C asks, on a
/// panel, whether to clear the whole preferences store (a trainer's reset between trainees); a
/// stray key clears nothing.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string StartTitle = "LET'S GO!";
    public const string GameScene = SceneNames.Game;

    public TransitionPanel? transitionPanel;
    public Sprite? introTransitionSprite;
    public Button? startButton;
    public ClearRecordsPanel? clearPanel;

    protected override void Start()
    {
        var canvas = FindObjectOfType<TransitionCanvas>() ?? TransitionCanvas.instance;
        transitionPanel = canvas != null ? canvas.transitionPanel : null;
        if (transitionPanel == null) GameEngine.Require().Log.Warning("The menu found no transition panel; scene changes will not be covered");

        if (startButton != null)
        {
            startButton.enabled = true;
            startButton.interactable = false;
        }
        if (transitionPanel != null)
        {
            var panel = transitionPanel;
            // A job started on its own covers the way to a menu that never had its first start.
            if (panel.backToMenu || panel.Covering) Task.DeferredCall(1f, () => panel.HidePanel());
            panel.backToMenu = true;
        }
        if (AudioManager.instance != null) AudioManager.instance.SetupButtonClickSounds();
        RefreshLabels();
        if (startButton != null) startButton.interactable = true;
    }

    public void StartButton_OnTap()
    {
        if (startButton != null) startButton.enabled = false;
        if (transitionPanel != null) transitionPanel.ShowPanel(StartTitle, introTransitionSprite);
        // The panel's second builds the job ahead where a window draws.
        SceneFader.ReadAhead(GameScene);
        Task.DeferredCall(1f, () => SceneFader.LoadScene(GameScene));
    }

    protected override void Update()
    {
        // A C typed into a trainee's name is a letter, not the trainer's reset.
        if (!Input.GetKeyUp(Key.C) || NameField.AnyFocused()) return;
        if (clearPanel != null) clearPanel.Open();
        else GameEngine.Require().Log.Warning("The menu has no panel to ask before clearing the records; nothing cleared");
    }

    /// <summary>The record labels and the trainee card, after a reset or a change of trainee.</summary>
    internal static void RefreshLabels()
    {
        var trainee = FindObjectOfType<TraineeCard>();
        if (trainee != null) trainee.UpdateLabel();
        var safe = FindObjectOfType<SetSafeWorkerLabel>();
        if (safe != null) safe.UpdateLabel();
        var best = FindObjectOfType<SetBestTimeLabel>();
        if (best != null) best.UpdateLabel();
        var mode = FindObjectOfType<ModeSwitch>();
        if (mode != null) mode.Refresh();
    }
}

/// <summary>
/// The question before the trainer's reset: what will be cleared and what is kept, in the trainee's
/// language. Clearing empties the preferences store; the attempt records are another file and stay.
/// </summary>
public sealed class ClearRecordsPanel : Behaviour
{
    public Text? title, body;
    public Text? clearLabel, keepLabel;

    public bool IsOpen => gameObject.activeSelf;

    public void Open()
    {
        var texts = MenuTexts.Load();
        if (title != null) title.text = texts.clearTitle;
        if (body != null) body.text = texts.clearBody;
        if (clearLabel != null) clearLabel.text = texts.clearConfirm;
        if (keepLabel != null) keepLabel.text = texts.clearCancel;
        gameObject.SetActive(true);
    }

    public void Clear_OnTap()
    {
        PlayerPrefs.DeleteAll();
        GameEngine.Require().Log.Info("Preferences cleared (C on the menu, confirmed)");
        gameObject.SetActive(false);
        MainMenuController.RefreshLabels();
    }

    public void Keep_OnTap() => gameObject.SetActive(false);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Keep_OnTap();
    }
}

/// <summary>Button component that loads a scene named in scene data through the persistent loader.</summary>
public sealed class LoadScene : Behaviour
{
    public string scene = "";

    public void OnTap()
    {
        if (string.IsNullOrEmpty(scene))
        {
            GameEngine.Require().Log.Warning($"LoadScene on '{transform.Path}' has no scene name; nothing loaded");
            return;
        }
        SceneFader.LoadScene(scene);
    }
}
