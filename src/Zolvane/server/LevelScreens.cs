using System.Text.Json.Nodes;

namespace Zolvane.ServerLink;

/// <summary>
/// What the level, settlement and video replies hand to the screens that show them (the level map, the result
/// panel, the reward board). Each screen sets its entry when it wakes; an entry nobody set does nothing.
/// </summary>
public static class LevelScreens
{
    /// <summary>A level map ("userCustomsPass/list").</summary>
    public static Action<JsonObject> LevelList = _ => { };

    /// <summary>One level's details: opens the challenge board ("userCustomsPass/getById").</summary>
    public static Action<JsonObject> LevelDetail = _ => { };

    /// <summary>The level start was accepted: the board opens behind the curtain ("userCustomsPass/start").</summary>
    public static Action<JsonObject> LevelStarted = _ => { };

    /// <summary>A settlement reply, own map (false) or challenge (true): the result panel opens from it.</summary>
    public static Action<JsonObject, bool> LevelSettled = (_, _) => { };

    /// <summary>A rewarded video was counted ("goods/ad"): the reward board opens.</summary>
    public static Action<JsonObject> AdWatched = _ => { };

    public static void Reset()
    {
        LevelList = _ => { };
        LevelDetail = _ => { };
        LevelStarted = _ => { };
        LevelSettled = (_, _) => { };
        AdWatched = _ => { };
    }
}
