using System.Globalization;
using IslandLegions.Engine;

namespace IslandLegions.SaveCrashProbe;

/// <summary>
/// The child process: opens the store as the game would, checks the version it finds, then saves
/// new versions until it is killed. Each line on standard output is one fact the driver relies on:
/// "ready C" (the version found), "saved N" (Save returned for N), "set N" (N handed to the
/// background writer), "bad REASON" (the store did not read back whole).
/// </summary>
public static class SaveLoop
{
    public static int Run(string dir, bool background, int seed, int maxPayload)
    {
        Debug.WriteToConsole = false;
        var output = Console.Out;
        var store = new FileSettingsStore(dir, autoSave: background);
        if (!SaveRecord.TryRead(store, counterKey: !background, out int counter, out string problem))
        {
            output.WriteLine("bad " + problem);
            output.Flush();
            return 3;
        }
        var rng = new Random(seed);
        if (counter < 0)
        {
            // The kept key and the first version go to disk together, whatever the mode: with saving in
            // the background on, the writer could catch the kept key alone, and that file would become
            // the backup.
            store.autoSave = false;
            store.SetString(SaveRecord.KeepKey, SaveRecord.KeepValue);
            SaveRecord.Put(store, 0, SaveRecord.Payload(0, rng, maxPayload), counterKey: !background);
            if (!store.Save()) return Fail(output, "the first save failed");
            store.autoSave = background;
            counter = 0;
        }
        output.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
        output.Flush();

        var deadline = DateTime.UtcNow.AddMinutes(1); // never outlive a driver that died
        while (DateTime.UtcNow < deadline)
        {
            counter++;
            SaveRecord.Put(store, counter, SaveRecord.Payload(counter, rng, maxPayload), counterKey: !background);
            if (background)
            {
                output.WriteLine("set " + counter.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                if (!store.Save()) return Fail(output, $"Save() of version {counter} failed");
                output.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
            }
            output.Flush();
        }
        return 5;
    }

    static int Fail(TextWriter output, string why)
    {
        output.WriteLine("bad " + why);
        output.Flush();
        return 4;
    }
}
