using Engine;
using Game.Tests.Core;
using Vintrel.Gameplay.Dravik;

namespace Game.Tests.Race;

/// <summary>Records what the race tells its HUD.</summary>
public sealed class RecordingHud : IRaceHud
{
    public readonly List<string> RankTexts = new();
    public readonly List<string> RoundTexts = new();
    public readonly List<int> CounterPictures = new();
    public readonly List<int> ScoreEffects = new();
    public readonly Dictionary<BoosterKind, float> Fills = new();
    public int Finished;
    public int BlockerHidden;
    public int PausePopUps;
    public (int turbo, int shield, int mud, int freeze, int missile) Counts;

    public void SetCurrentRank(string text) => RankTexts.Add(text);
    public void SetCurrentRound(string text) => RoundTexts.Add(text);
    public void SetCounterPicture(int index) => CounterPictures.Add(index);
    public void SetBoosterCounts(int turbo, int shield, int mud, int freeze, int missile) => Counts = (turbo, shield, mud, freeze, missile);
    public void SetCooldownFill(BoosterKind booster, float fill) => Fills[booster] = fill;
    public void ShowScoreEffect(int score) => ScoreEffects.Add(score);
    public void OnPlayerFinished(PlayerCarController player) => Finished++;
    public void HideInputBlocker() => BlockerHidden++;
    public void ShowPausePopUp() => PausePopUps++;
}

/// <summary>A headless host, a fresh data folder and the race scene, for one test.</summary>
public abstract class RaceTestBase : IDisposable
{
    protected const float Frame = 1f / 50f;
    protected readonly CoreTestEnvironment Env = new();
    protected HeadlessHost Host = null!;
    protected DravikController Race = null!;
    protected RecordingHud Hud = new();
    protected readonly List<string> Sounds = new();

    protected DravikController Load(RaceSceneOptions? options = null, int seed = 1)
    {
        Host = new HeadlessHost(seed) { FrameTime = Frame };
        options ??= new RaceSceneOptions();
        options.Hud ??= Hud;
        Race = RaceScene.Load(options);
        DravikController.SoundPlayed += Sounds.Add;
        Host.StepFrames(3);
        return Race;
    }

    /// <summary>Loads a scene without traffic, obstacle, ramp or pools: the cars alone on the road.</summary>
    protected DravikController LoadBare(bool serverData = true, int seed = 1) => Load(new RaceSceneOptions
    {
        ServerData = serverData, Traffic = false, Obstacle = false, Ramp = false, Pools = false,
    }, seed);

    protected PlayerCarController Player => (PlayerCarController)Race.carControllers[0];
    protected BotCarController Bot(int i) => (BotCarController)Race.carControllers[i];

    /// <summary>Starts the race and steps past the countdown.</summary>
    protected void StartRace()
    {
        Race.OnStartGame();
        Host.StepSeconds(3.05f);
    }

    /// <summary>
    /// Sets every car up and marks it started without the countdown (the followers stay still).
    /// Booster counts start at 0 so the bots' own uses stay out of the way.
    /// </summary>
    protected void SetUpCarsStarted()
    {
        foreach (var car in Race.carControllers)
        {
            car.InitiazileCar(0, 0, false);
            car.isStart = true;
            car.countTurbo = car.countMud = car.countFreeze = car.countShield = car.countMissile = 0;
        }
    }

    protected void StepSeconds(float s) => Host.StepSeconds(s);

    public virtual void Dispose()
    {
        RaceScene.ResetProcessState();
        Env.Dispose();
    }
}
