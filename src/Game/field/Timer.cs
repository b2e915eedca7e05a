using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The field job's countdown: the bar's horizontal scale is the share of time left; when it runs
/// out the job ends with "OUT OF TIME!". The time-out fires once until a retry re-arms it.
/// </summary>
public sealed class Timer : Behaviour
{
    public float timeLeft = 180f;
    public float maxTime = 180f;
    public GameLogic? gameLogic;
    private bool gameOvering;
    private bool paused;
    private float timeBarX = 1f;

    public bool Paused => paused;
    public bool TimedOut => gameOvering;
    public float TimeBarFraction => timeBarX;

    protected override void Update()
    {
        if (paused) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft < 0f && !gameOvering)
        {
            GameOver();
            gameOvering = true;
            return;
        }
        timeBarX = timeLeft / maxTime;
        transform.localScale = new Vector3(timeBarX, 1f, 1f);
    }

    public void beginCountDown() => timeLeft = maxTime;
    public void PauseTimer() => paused = true;
    public void UnPauseTimer() => paused = false;

    /// <summary>A retry in the same scene gets its own time-out.</summary>
    public void Rearm() => gameOvering = false;

    public void GameOver()
    {
        if (gameLogic == null)
        {
            GameEngine.Require().Log.Warning("Timer: 'gameLogic' is not set in the field scene; the time-out ends nothing");
            return;
        }
        gameLogic.timedOut();
        gameLogic.step = 99;
        gameLogic.transition("OUT OF TIME!", "TRY AGAIN", "", false);
    }
}
