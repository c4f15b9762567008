using Zolvane.Engine;
using Zolvane.Foundation.Sdk;

namespace Zolvane.Foundation;

/// <summary>Local notifications through the app's plug-in; on the desktop the plug-in call is logged.</summary>
public static class NotificationManager
{
    public const string PluginClass = "com.vantor.localnotifycation.MainActivity";
    public const string PluginMethod = "ShowNotification";
    public const string AppTitle = "Tidewick";

    /// <summary>Asks the plug-in to show a notification; <paramref name="time"/> is in the plug-in's unit. Never throws.</summary>
    public static void SendNotification(string title, string content, int time)
    {
        try
        {
            var plugin = new PluginObject(PluginClass);
            plugin.Call(PluginMethod, AppTitle, title, content, time, true, GameRandom.Range(0, int.MaxValue));
        }
        catch (Exception e) { EngineRuntime.Current?.Log.Exception("NotificationManager.SendNotification", e); }
    }
}
