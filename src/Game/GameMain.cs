using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Picks a host, installs the game into it and runs it.</summary>
public static class GameMain
{
    public static int Run(HostOptions options)
    {
        var warmup = WarmUpCode();
        using GameHost host = options.Headless ? new HeadlessHost(options) : new WindowHost(options);
        Log.OpenFile(Path.Combine(host.Storage.DataPath, "overtake.log"));
        Log.Info($"[Game] Overtake starting ({(options.Headless ? "headless" : "window")}), data in {host.Storage.DataPath}");
        try
        {
            AdsController.ApplyOptions(options);
            GameSetup.Install(host);
            if (options.Smoke) SmokeRun.Attach(host);
            if (options.Headless && options.Frames == 0 && !options.Smoke) options.Frames = 600;
            int code = host.Run();
            if (options.Smoke && Log.ErrorCount > 0)
            {
                Log.Info($"[Smoke] FAILED: {Log.ErrorCount} error line(s) logged");
                code = code == 0 ? 1 : code;
            }
            Log.Info($"[Game] Exit {code}");
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e, "game main");
            return 1;
        }
        finally
        {
            warmup.Cancel();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Compiles the game's, the engine's and the save format's code in the background while the splash and the
    /// garage load, so the first moments of a race do not wait for the JIT.
    /// </summary>
    public static CodeWarmup WarmUpCode() =>
        CodeWarmup.Start(typeof(GameMain).Assembly, typeof(Newtonsoft.Json.JsonConvert).Assembly);
}
