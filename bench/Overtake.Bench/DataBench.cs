using Overtake.Engine;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("data", "start-up load of every table and the save, a save's main-thread cost and its background write, and the idle frame cost of the data manager")]
public static class DataBench
{
    public static void Run()
    {
        // As the game does at start-up, so the first saves run the code a player's first saves run.
        GameMain.WarmUpCode().Completion.Wait();
        using var host = HeadlessHost.ForTests();
        DataManager Load()
        {
            var d = new SceneObject("DataManager").AddComponent<DataManager>();
            d.StartSequence(d.DoLoad());
            host.RunUntil(() => d.isLoaded, 30);
            host.Step(2);
            return d;
        }
        var data = Load();
        var load = Measure.Run(2, 10, () =>
        {
            EngineObject.DestroyImmediate(data.SceneObject);
            data = Load();
        });
        Measure.Print("load (tables, save file, AI grouping; includes a few frames)", load);
        var first = Measure.Run(0, 5, () =>
        {
            data.lastSaveTime = -10f;
            data.Save();
        });
        Measure.Print("first saves after start-up, main thread", first);
        // Saves come seconds apart in a game, so the runtime has optimised all of the save code by the
        // time a race saves; a few spaced-out saves let it do so here too.
        for (int i = 0; i < 3; i++)
        {
            Thread.Sleep(300);
            for (int k = 0; k < 5; k++)
            {
                data.lastSaveTime = -10f;
                data.Save();
            }
        }
        Thread.Sleep(300);
        // What the frame pays: the JSON is built on the main thread and handed to the storage's writer.
        var save = Measure.Run(5, 50, () =>
        {
            data.lastSaveTime = -10f;
            data.Save();
        });
        Measure.Print("save, main thread (build the JSON, queue the write)", save);
        // The writer thread's part: from a queued save until the file is on disk.
        host.Storage.Flush();
        var written = Measure.Run(3, 30, () =>
        {
            data.lastSaveTime = -10f;
            data.Save();
            host.Storage.Flush();
        });
        Console.WriteLine($"save, until on disk (writer thread: temp file, flush, rename): mean {(written.MeanNs - save.MeanNs) / 1000.0:F1} us, worst {written.WorstNs / 1000.0:F1} us");
        var json = new SaveJsonWriter();
        var build = Measure.Run(10, 200, () =>
        {
            json.Reset();
            PlayerModelJson.Write(json, data._player);
        });
        Measure.Print("player JSON alone", build);
        host.Storage.Flush();
        Console.WriteLine($"save file: {new FileInfo(Path.Combine(host.Storage.DataPath, DataManagerBase.SAVEFILE + FileDataHelper.Extension)).Length} bytes");
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Console.WriteLine($"idle frames with the data manager: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F1} B allocated per frame");
    }
}
