using Ledge.Engine;

namespace Ledge.Game;

// The menu's game-services controls and error windows.
public sealed partial class UIMenu
{
    /// <summary>Opens the error window named by <paramref name="error"/>: "Connection" or "ReportRecordTimeBoard"; any other name does nothing.</summary>
    [Bindable]
    public void GPSError(string error)
    {
        switch (error)
        {
            case "Connection": GPSConnectionError?.Open(); break;
            case "ReportRecordTimeBoard": GPSReportRecordTimeError?.Open(); break;
        }
    }

    /// <summary>
    /// The game-services action a control names: "Connection", "ReportRecordTimeBoard" (loaded menu only),
    /// "OpenRecordTimeBoard", "Disconnect" (signed in only). Any other name does nothing.
    /// </summary>
    [Bindable]
    public void GPSButtonRetry(string funName)
    {
        var services = gps ?? FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>();
        if (services is null) return;
        switch (funName)
        {
            case "Connection":
                services.ConnectingGPS();
                break;
            case "ReportRecordTimeBoard":
                if (active) services.ReportRecordTimeBoard();
                break;
            case "OpenRecordTimeBoard":
                services.OpenRecordTimeBoard();
                break;
            case "Disconnect":
                if (services.active) services.ExitFromGPS();
                break;
        }
    }
}
