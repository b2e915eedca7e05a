/*
 * Drives the trainee picker through the headless menu and checks what it leaves in preferences,
 * player records and the attempts log. Most tests seed preferences or pick a trainee, open the
 * menu, then tap and type as a user would; a few call TraineeProfiles directly to check its rules.
 * The current trainee decides the keys that PlayerRecords uses, so a test must pick the trainee
 * before it seeds or reads a score.
 */
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>The trainee picker on the menu, as a trainee uses it, and what it does to the stored records.</summary>
[Collection("engine statics")]
public sealed class TraineeProfileTests : AttemptsFixture
{
    private const string Card = "MenuCanvas/TraineeCard";
    private const string Picker = "TraineeCanvas/Picker";
    private const string BestPath = "MenuCanvas/MainPanel/BestTimeCard/BestTimeLabel";
    private const string SafePath = "MenuCanvas/MainPanel/SafeJobsCard/SafeJobsLabel";

    private string CardName => Get<Text>(Card + "/Name").text;
    private string Message => Get<Text>(Picker + "/Panel/Message").text;
    /// <summary>
    /// This is false as well when a parent of the picker is inactive, not only when the picker
    /// itself is.
    /// </summary>
    private bool PickerOpen => Find(Picker).activeInHierarchy;

    /// <summary>
    /// Tests that need stored state write it before this call, so the menu is built from it.
    /// Calling it again stands for a restart.
    /// </summary>
    private void Menu()
    {
        OpenMenu();
        host.StepSeconds(2f);
    }

    /// <summary>
    /// The extra step lets the field take in the characters before the next tap or key.
    /// </summary>
    private void Type(string text)
    {
        Engine.Input.FeedText(text);
        host.Step();
    }

    /// <summary>
    /// The picker is checked before typing, so a tap that missed cannot pass for a refused name
    /// later. Whether it closes afterwards is left to the caller, since both outcomes are tested.
    /// </summary>
    private void AddByTyping(string name)
    {
        host.Tap(Card + "/ChangeButton");
        Assert.True(PickerOpen);
        Type(name);
        host.Tap(Picker + "/Panel/AddButton");
    }

    [Fact]
    public void A_typed_name_becomes_the_trainee_and_is_remembered_after_a_restart()
    {
        Menu();
        Assert.Equal("No name picked", CardName);
        AddByTyping("Ana");
        Assert.False(PickerOpen);
        Assert.Equal("Ana", CardName);

        Menu(); // a new engine on the same data folder
        Assert.Equal("Ana", CardName);
        Assert.Equal("Ana", TraineeProfiles.Current(Engine.Prefs));
        // The key is "trainee:", the name and the bare key joined, so Ana's best time sits under
        // "trainee:AnaPlayTime", apart from the anonymous "PlayTime".
        Assert.Equal("trainee:AnaPlayTime", PlayerRecords.BestTimeKey);
        Assert.Equal("trainee:AnaSafeWorkers", PlayerRecords.SafeWorkersKey);

        // Back to anonymous play: the bare keys again.
        host.Tap(Card + "/ChangeButton");
        host.Tap(Picker + "/Panel/AnonymousButton");
        Assert.Equal("No name picked", CardName);
        Assert.Equal("PlayTime", PlayerRecords.BestTimeKey);
    }

    [Fact]
    public void A_trainee_named_like_a_word_of_the_phrase_book_reads_as_typed_in_spanish()
    {
        Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
        Engine.SavePreferences();
        Menu();
        // This proves that the phrase book does translate EXIT on this menu; without it, the
        // checks below would pass with no translation at work.
        Assert.Equal("SALIDA", Shown("EXIT"));

        host.Tap(Card + "/ChangeButton");
        Type("EXIT");
        // Escape leaves the typed text in place, so the field can be read and the Add button still
        // takes it.
        host.PressKey(Key.Escape);
        Assert.Equal("EXIT", Get<Text>(Picker + "/Panel/NameField/Text").text);
        host.Tap(Picker + "/Panel/AddButton");
        Assert.Equal("EXIT", CardName);

        host.Tap(Card + "/ChangeButton");
        Assert.Equal("EXIT", Find(Picker + "/Panel/Trainee1").GetComponentInChildren<Text>()!.text);
        host.Tap(Picker + "/Panel/Trainee1");
        host.Tap(Card + "/ResultsButton");
        Assert.True(host.StepUntil(() => IsLoaded(AttemptsScreen.Name), 300));
        var shown = Get<Text>("ResultsCanvas/ListPanel/Trainee");
        // The label is filled some time after the scene loads, so the test waits for text before
        // comparing.
        Assert.True(host.StepUntil(() => shown.text.Length > 0, 300));
        Assert.Equal("EXIT", shown.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void An_empty_or_blank_name_is_refused_with_a_message_and_nothing_is_stored(string typed)
    {
        Menu();
        AddByTyping(typed);
        Assert.True(PickerOpen);
        Assert.Equal("Type a name first: a name cannot be empty or only spaces.", Message);
        // HasKey is stricter than reading the value: a refusal may not even create an empty list
        // or an empty current name.
        Assert.False(Engine.Prefs.HasKey(TraineeProfiles.ListKey));
        Assert.False(Engine.Prefs.HasKey(TraineeProfiles.CurrentKey));

        // Enter submits as the button does; a real name then goes through and the message is gone next time.
        Type("Bo");
        host.PressKey(Key.Enter);
        Assert.False(PickerOpen);
        Assert.Equal("Bo", CardName);
        host.Tap(Card + "/ChangeButton");
        Assert.Equal("", Message);
    }

    [Fact]
    public void Typing_a_C_into_a_name_is_a_letter_not_the_trainers_reset()
    {
        // A count other than zero is needed here, or a reset set off by the key would go unseen.
        Engine.Prefs.SetInt("SafeWorkers", 3);
        Menu();
        host.Tap(Card + "/ChangeButton");
        Type("Cc");
        host.PressKey(Key.C);
        Assert.Equal(3, Engine.Prefs.GetInt("SafeWorkers"));
        // StartsWith leaves open whether the key press itself adds a character to the typed text.
        Assert.StartsWith("Cc", Get<Text>(Picker + "/Panel/NameField/Text").text);
    }

    [Fact]
    public void Each_trainee_sees_their_own_best_time_safe_jobs_and_attempts()
    {
        PickTrainee("Ana");
        // Both keys resolve to Ana's at this point, because she was picked just before; after Bob
        // is picked, the same properties lead to his.
        Engine.Prefs.SetFloat(PlayerRecords.BestTimeKey, 75f);
        Engine.Prefs.SetInt(PlayerRecords.SafeWorkersKey, 4);
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true));
        Run(Voltwarden.Attempts.StepJob, 2, "AF02", "injury", ("Bucket", "bucket", "3C", false));
        PickTrainee("Bob");
        Engine.Prefs.SetInt(PlayerRecords.SafeWorkersKey, 1);
        Run(Voltwarden.Attempts.FieldJob, 3, "CC01", "close call");
        TraineeProfiles.PickAnonymous(Engine.Prefs);
        Run(Voltwarden.Attempts.StepJob, 1, null);

        Menu();
        // Nothing was stored under the bare keys, so anonymous play shows no time and zero jobs
        // although Ana and Bob have scores.
        Assert.Equal(("--:--", "0"), (Get<Text>(BestPath).text, Get<Text>(SafePath).text));
        host.Tap(Card + "/ChangeButton");
        Assert.Equal(new[] { "Ana", "Bob" }, Enumerable.Range(1, 2).Select(i => Get<Text>($"{Picker}/Panel/Trainee{i}/Label").text));
        Assert.False(Find(Picker + "/Panel/Trainee3").activeSelf);
        host.Tap(Picker + "/Panel/Trainee1");
        // 75 seconds are shown as minutes and seconds, 01:15.
        Assert.Equal(("01:15", "4"), (Get<Text>(BestPath).text, Get<Text>(SafePath).text));
        host.Tap(Card + "/ChangeButton");
        host.Tap(Picker + "/Panel/Trainee2");
        Assert.Equal(("--:--", "1"), (Get<Text>(BestPath).text, Get<Text>(SafePath).text));

        var all = Read().Attempts;
        // The anonymous run was given no ending, yet it is still listed as the fourth attempt.
        // Trainee holds the name alone, while Player holds the prefixed form that the record keys
        // start with.
        Assert.Equal(new[] { "Ana", "Ana", "Bob", "" }, all.Select(a => a.Trainee));
        Assert.Equal(new[] { "trainee:Ana", "trainee:Ana", "trainee:Bob", "" }, all.Select(a => a.Player));
    }

    [Fact]
    public void A_signed_in_platform_player_keeps_their_identifier_over_a_picked_trainee()
    {
        PickTrainee("Ana");
        CurrentRover.rvid = "rv42";
        CurrentRover.firstName = "Ana";
        CurrentRover.lastName = "López";
        // Once rvid is set it replaces the trainee prefix, even though Ana is still the picked
        // name.
        Assert.Equal("rv42PlayTime", PlayerRecords.BestTimeKey);
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        var a = Assert.Single(Read().Attempts);
        // The attempt follows the same rule: Player is the identifier, and Trainee is the first
        // and last name joined by a space.
        Assert.Equal(("rv42", "Ana López"), (a.Player, a.Trainee));
    }

    [Fact]
    public void An_unreadable_trainee_list_shows_no_names_and_is_kept_aside_when_a_name_is_added()
    {
        // The array is never closed, so the whole text fails to parse and "Ana" is not rescued
        // from it.
        Engine.Prefs.SetString(TraineeProfiles.ListKey, "[\"Ana\", 7");
        Menu();
        host.Tap(Card + "/ChangeButton");
        Assert.True(Find(Picker + "/Panel/NoTrainees").activeSelf);
        Assert.True(host.Log.Contains("Stored trainee list 'Trainees' could not be read"));
        Type("Cy");
        host.Tap(Picker + "/Panel/AddButton");
        // Adding a name writes a new list over the broken one, so the old text has to be found
        // unchanged under its own key.
        Assert.Equal("[\"Ana\", 7", Engine.Prefs.GetString(TraineeProfiles.UnreadableListKey));
        Assert.Equal(new[] { "Cy" }, TraineeProfiles.Names(Engine.Prefs, Engine.Log));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(27)]
    [InlineData(0x7F)]
    [InlineData(0x85)]
    public void Names_with_a_control_character_are_refused_wherever_they_come_in(int control)
    {
        // The character sits in the middle of the name, where trimming the ends could not remove
        // it.
        string name = "An" + (char)control + "a";
        Assert.Equal(TraineeProfiles.Refusal.Unusable, TraineeProfiles.Add(Engine.Prefs, Engine.Log, name));
        Assert.False(TraineeProfiles.Pick(Engine.Prefs, name));
        Assert.False(Engine.Prefs.HasKey(TraineeProfiles.CurrentKey));
        // Written straight into preferences, past Add and Pick, the name must still be rejected on
        // reading.
        Engine.Prefs.SetString(TraineeProfiles.CurrentKey, name);
        Assert.Null(TraineeProfiles.Current(Engine.Prefs));
    }

    [Fact]
    public void A_name_is_refused_past_its_length_and_any_script_is_taken()
    {
        Assert.Equal(TraineeProfiles.Refusal.TooLong, TraineeProfiles.Add(Engine.Prefs, Engine.Log, new string('x', TraineeProfiles.MaxNameLength + 1)));
        // The emoji is a complete surrogate pair and is accepted; half of one is refused in the
        // next test. A successful Add also makes the name current.
        Assert.Equal(TraineeProfiles.Refusal.None, TraineeProfiles.Add(Engine.Prefs, Engine.Log, "Łukasz 😀"));
        Assert.Equal("Łukasz 😀", TraineeProfiles.Current(Engine.Prefs));
    }

    [Fact]
    public void A_broken_character_typed_into_the_box_is_refused_with_a_message()
    {
        Menu();
        // Half of a surrogate pair would be stored as U+FFFD and match nothing afterwards.
        AddByTyping("Ana\ud83d");
        Assert.True(PickerOpen);
        Assert.Equal("A name can hold letters, digits, spaces and marks, but no control characters.", Message);
        Assert.False(Engine.Prefs.HasKey(TraineeProfiles.CurrentKey));
    }

    [Fact]
    public void Stored_names_the_picker_would_refuse_are_neither_picked_nor_listed_and_are_kept_aside()
    {
        // One good name, one with an escape character and one far too long: the text is valid
        // JSON, so each name has to be judged by itself.
        string raw = System.Text.Json.JsonSerializer.Serialize(new[] { "Ana", "Eve\u001b[31m", new string('x', 10_000) });
        Engine.Prefs.SetString(TraineeProfiles.ListKey, raw);
        Engine.Prefs.SetString(TraineeProfiles.CurrentKey, new string('x', 10_000));
        Menu();
        Assert.Equal("No name picked", CardName);
        Assert.Equal("PlayTime", PlayerRecords.BestTimeKey);
        Assert.Single(host.Log.Lines, l => l.Message.StartsWith("Stored trainee 'Trainee' is not a name the picker takes", System.StringComparison.Ordinal));
        // The log may report the bad values but not repeat them, or it would carry a raw escape
        // character or thousands of letters.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("xxxxxxxx") || l.Message.Contains("\u001b"));

        host.Tap(Card + "/ChangeButton");
        Assert.Equal("Ana", Get<Text>(Picker + "/Panel/Trainee1/Label").text);
        Assert.False(Find(Picker + "/Panel/Trainee2").activeSelf);
        Type("Cy");
        host.Tap(Picker + "/Panel/AddButton");
        Assert.Equal(new[] { "Ana", "Cy" }, TraineeProfiles.Names(Engine.Prefs, Engine.Log));
        // The stored text is set aside whole although Ana was kept, because the rewritten list
        // drops the two refused names.
        Assert.Equal(raw, Engine.Prefs.GetString(TraineeProfiles.UnreadableListKey));
    }
}
