using DigRace.Platform.Services;

// Helper for the preferences crash test. Fills a store with one of two large contents and saves it:
//   DigRace.PrefsWriter <prefs.json> once <0|1>   save that content once and exit
//   DigRace.PrefsWriter <prefs.json> loop         alternate between the two until killed;
//                                                 prints "ready" once the first save is done
const int KeyCount = 2000;

if (args.Length < 2)
    return Usage();

var store = PreferencesStore.Open(args[0], new DebugLog(null));
switch (args[1])
{
    case "once" when args.Length == 3 && args[2] is "0" or "1":
        Fill(store, args[2] == "1");
        store.Flush();
        return 0;
    case "loop":
        for (var round = 0; ; round++)
        {
            Fill(store, round % 2 == 1);
            store.Flush();
            if (round == 0)
                Console.WriteLine("ready");
        }
    default:
        return Usage();
}

static void Fill(PreferencesStore store, bool second)
{
    for (var i = 0; i < KeyCount; i++)
    {
        var key = $"part.{i:D4}";
        if (i % 2 == 0)
            store.SetInt(key, second ? -i : i * 1000);
        else
            store.SetString(key, second ? $"second content, part {i}, \"quoted\"" : $"first content ü {i}");
    }
}

static int Usage()
{
    Console.Error.WriteLine("usage: DigRace.PrefsWriter <prefs.json> once <0|1> | loop");
    return 2;
}
