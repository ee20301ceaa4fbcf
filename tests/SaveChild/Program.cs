using Engine;

// Loads the player record from the data folder given and saves it over and over, one more coin each
// time, until it is killed. "saving" on the standard output means the first save is on disk and the
// loop has begun. Usage: SaveChild DATA_FOLDER [plain|enciphered]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveChild DATA_FOLDER [plain|enciphered]");
    return 2;
}
AppInfo.SetDataFolder(args[0]);
// The parent holds the other end of the standard input; when it goes away, so does this program.
new Thread(() =>
{
    try { while (Console.In.Read() >= 0) { } }
    catch (IOException) { }
    Environment.Exit(3);
}) { IsBackground = true }.Start();
using var host = new HeadlessHost();
ConfigInfoMgr.Instance.Init();
var data = DataMgr.Instance;
data.isEncrypt = args.Length > 1 && args[1] == "enciphered";
data.Init();
// Nothing is saved before the privacy terms are accepted.
data.mPlayerData.isShowPrivate = false;
data.SaveConfig();
Console.WriteLine("saving");
Console.Out.Flush();
for (long i = 1; ; i++)
{
    data.UpdateTongBan(1, true);
    data.SaveConfig();
    // Let posted work run now and then, as the game's frames would.
    if (i % 64 == 0) host.Step(0.016);
}
