using BenchmarkDotNet.Attributes;
using Engine;
using NFramework;

namespace StartupBench;

/// <summary>
/// One headless frame of the main screen in steady state: the game started from its first scene, a
/// returning player logged in, the music playing and every count and tip settled.
/// </summary>
[MemoryDiagnoser]
public class MainScreenFrame
{
    private HeadlessHost host;
    private string folder;

    [GlobalSetup]
    public void Setup()
    {
        folder = GameProgram.TempFolder();
        AppInfo.SetDataFolder(folder);
        File.WriteAllText(Path.Combine(folder, "PlayerData.json"), new PlayerData
        {
            version = "1.0.0",
            tongban = "10088",
            caifuzhi = "100",
            lastLogin = Tools.GetTimeStampMilliseconds().ToString(),
            isShowPrivate = false,
            bagItems = new List<BagDataItem>(),
            faQiItems = new List<FaQiDataItem>(),
        }.ToJson());
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);
        host = new HeadlessHost();
        host.LoadFirstScene("Launch");
        host.Step(1.0 / 60.0);
        if (AppLaunch.StartupError != null) throw AppLaunch.StartupError;
        new UiDriver(host).Click("Btn_Login");
        host.Advance(3);
        if (UIManager.Instance.GetPanel(UIPanel.MainPanel) == null) throw new InvalidOperationException("the main screen did not open");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        AppInfo.SetDataFolder(null);
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public void OneFrame() => host.Step(1.0 / 60.0);
}
