using Overtake.Engine;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("data", "start-up load of every table and the save, one save write, and the idle frame cost of the data manager")]
public static class DataBench
{
    public static void Run()
    {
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
        var save = Measure.Run(5, 50, () =>
        {
            data.lastSaveTime = -10f;
            data.Save();
        });
        Measure.Print("save write", save);
        Console.WriteLine($"save file: {new FileInfo(Path.Combine(host.Storage.DataPath, DataManagerBase.SAVEFILE + FileDataHelper.Extension)).Length} bytes");
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Console.WriteLine($"idle frames with the data manager: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F1} B allocated per frame");
    }
}
