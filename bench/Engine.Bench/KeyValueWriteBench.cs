using System.Diagnostics;
using System.Globalization;
using Engine.Storage;

namespace Engine.Bench;

/// <summary>Sustained rate of durable key-value writes (each one committed and synced before it returns).</summary>
public static class KeyValueWriteBench
{
    public static void Run()
    {
        var directory = Directory.CreateTempSubdirectory("bench-prefs-");
        try
        {
            using var store = KeyValueStore.Open(directory.FullName);
            const int warmup = 50;
            for (var i = 0; i < warmup; i++) store.SetInt("warmup", i);

            const int writes = 2000;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < writes; i++)
            {
                switch (i % 3)
                {
                    case 0: store.SetInt("int." + (i % 64), i); break;
                    case 1: store.SetFloat("float." + (i % 64), i * 0.5f); break;
                    default: store.SetString("text." + (i % 64), "value " + i); break;
                }
            }
            watch.Stop();
            var rate = writes / watch.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"key-value writes: {writes} durable writes in {watch.Elapsed.TotalMilliseconds:F0} ms = {rate:F0} writes/s ({watch.Elapsed.TotalMilliseconds * 1000 / writes:F1} us each)"));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
