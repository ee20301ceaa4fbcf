using Engine;

/// <summary>
/// Every way out of the game saves the record once. The exit button and the window's close button quit
/// only after a save that worked, or after the player chose to quit without saving; when the save fails the
/// player is asked (<see cref="SaveFailPanel"/>). A signal from the system (logout, shutdown, Ctrl+C) saves
/// and quits whatever the result, since nobody may be there to answer. Main thread only.
/// </summary>
public static class ExitGuard
{
    private static DataMgr data;
    private static bool settled;

    /// <summary>The player asked to leave and the game waits for a save that works or for their choice.</summary>
    public static bool ExitPending { get; private set; }

    /// <summary>The run ended with changes the save file does not hold.</summary>
    public static bool LeftUnsaved { get; private set; }

    /// <summary>A new session of the record begins (called when the record is loaded).</summary>
    internal static void Attach(DataMgr manager)
    {
        data = manager;
        settled = false;
        ExitPending = false;
        LeftUnsaved = false;
    }

    private static DataMgr Data => data;

    /// <summary>The exit button: saves, and quits when the save worked.</summary>
    public static void RequestExit()
    {
        if (TryExit()) AppInfo.Quit();
    }

    /// <summary>The window's close button: as the exit button; false keeps the window open.</summary>
    public static bool OnCloseRequested() => TryExit();

    private static bool TryExit()
    {
        ExitPending = true;
        if (Data?.SaveIfChanged() == false) return false;
        settled = true;
        return true;
    }

    /// <summary>The save failed after the player asked to leave: try it again; quits when it works.</summary>
    public static bool Retry()
    {
        if (Data?.SaveConfig() == false) return false;
        if (ExitPending)
        {
            settled = true;
            AppInfo.Quit();
        }
        return true;
    }

    /// <summary>The player chose to quit although the record could not be saved.</summary>
    public static void QuitWithoutSaving()
    {
        LeftUnsaved = Data?.HasUnsavedChanges == true;
        settled = true;
        EngineLog.Warning("quitting without saving, as the player chose");
        AppInfo.Quit();
    }

    /// <summary>The player stays in the game after a failed save.</summary>
    public static void CancelExit() => ExitPending = false;

    /// <summary>The system asks the program to end: save if needed, then quit, whether or not the save worked.</summary>
    public static void ExitOnSignal(string signal)
    {
        EngineLog.Info(signal + ": saving and quitting");
        if (!settled)
        {
            settled = true;
            LeftUnsaved = Data?.SaveIfChanged() == false;
        }
        AppInfo.Quit();
    }

    /// <summary>The application ends (or the manager goes): the save of every other way out, once.</summary>
    internal static void FinalSave(DataMgr manager)
    {
        if (settled || manager != data) return;
        settled = true;
        LeftUnsaved = !manager.SaveIfChanged();
    }
}
