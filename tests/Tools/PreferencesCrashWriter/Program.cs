// Writes generation after generation into the preferences store in the given folder, flushing each
// one and printing its number once it is on disk, until it is killed or its time runs out. A restart
// continues after the last generation the store holds.
using Engine;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PreferencesCrashWriter <data folder>");
    return 2;
}

var store = PreferencesStore.InFolder(args[0]);
var deadline = DateTime.UtcNow.AddSeconds(60);
for (var generation = store.GetInt("generation") + 1; DateTime.UtcNow < deadline; generation++)
{
    store.SetInt($"g{generation}", generation);
    store.SetInt("generation", generation);
    store.SetFloat("half", generation / 2f);
    store.SetString("label", $"gen-{generation}");
    // A large value makes writing the file a good share of each loop, so kills often land mid-write.
    store.SetString("payload", new string((char)('a' + generation % 26), 256 * 1024));
    if (!store.Flush()) return 1;
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
return 0;
