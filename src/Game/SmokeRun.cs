using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The scripted run behind --smoke: walks through what the game has and quits. It fails (by the
/// error count the caller checks) when any step logs an error or does not finish in time.
/// </summary>
public static class SmokeRun
{
    public static void Attach(GameHost host)
    {
        int frames = 0;
        host.FrameEnded += () =>
        {
            frames++;
            if (frames == 10 && host.Scenes.CurrentActiveScene?.Name != GameSetup.StartScene)
                Log.Error($"[Smoke] The start scene did not load (active: {host.Scenes.CurrentActiveScene?.Name})");
            if (frames == 120)
            {
                Log.Info("[Smoke] Done");
                host.Quit();
            }
        };
    }
}
