using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Persistence;

/// <summary>
/// The game on a test host with its own data folder, an alert and a save indicator to look at,
/// and the developer log captured.
/// </summary>
internal sealed class SettingsTestGame : IDisposable
{
    private readonly StringWriter log = new();

    public SettingsTestGame()
    {
        Test = new GameTestHost();
        Test.Host.Log.Sink = log;
        Logger.Verbose = true;
        Alert = OnScreenAlertController.Instance ?? CreateAlert();
        Indicator = SaveIndicatorController.Instance ?? CreateIndicator();
    }

    public GameTestHost Test { get; }
    public OnScreenAlertController Alert { get; }
    public SaveIndicatorController Indicator { get; }
    public GameManager Manager => GameManager.Instance!;
    public GamePlayObserver Observer => GamePlayObserver.Instance!;
    public string SettingsPath => Path.Combine(Test.DataDirectory, SaveManager.SETTINGS_FILE_NAME);
    public string BackupPath => Path.Combine(Test.DataDirectory, SaveManager.SETTINGS_BACKUP_FILE_NAME);
    public string Log => log.ToString();

    /// <summary>The data folder does not exist until the first save; tests that lay out files first make it.</summary>
    public void CreateFolder() => Directory.CreateDirectory(Test.DataDirectory);

    public void Dispose()
    {
        Logger.Verbose = false;
        Test.Dispose();
    }

    private OnScreenAlertController CreateAlert()
    {
        var panel = Test.Host.Graph.Create("TestAlert");
        var alert = panel.AddComponent<OnScreenAlertController>();
        alert.message = panel.AddComponent<Shardkeep.Engine.Ui.UiLabel>();
        return alert;
    }

    private SaveIndicatorController CreateIndicator()
    {
        var icon = Test.Host.Graph.Create("TestSaveIndicator");
        icon.AddComponent<Shardkeep.Engine.Ui.UiImage>();
        return icon.AddComponent<SaveIndicatorController>();
    }
}
