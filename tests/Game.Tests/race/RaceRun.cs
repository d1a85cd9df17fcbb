using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Race;

/// <summary>The whole game on the headless host, taken from the garage into a race of one mode.</summary>
sealed class RaceRun : IDisposable
{
    public readonly GameRun Game;

    public RaceRun(ModeOption mode, Action<DataManager>? beforeRace = null)
    {
        Game = new GameRun();
        Game.ToGarage();
        Game.Route.currentMode = mode;
        Game.Route.isOneWay = mode != ModeOption.Event;
        beforeRace?.Invoke(DataManager.Instance!);
        if (mode == ModeOption.Event) Game.Route.OnRaceEvent(DataManager.Instance!.CurrentCar!);
        else Game.Route.OnRace();
    }

    public LevelController Level => LevelController.Instance!;

    public InputManager Input => Level.GetComponent<InputManager>()!;

    public HeadlessHost Host => Game.Host;

    /// <summary>Steps until the race is running (the countdown over).</summary>
    public void UntilRacing() => Game.Until(() => LevelController.Instance is { IsRace: true }, 40f, "the race to start");

    public void Until(Func<bool> condition, float seconds, string what) => Game.Until(condition, seconds, what);

    public void Dispose() => Game.Dispose();
}
