using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.SlotsSocial;

namespace Zolvane.Scenes;

/// <summary>The developer scene's status line: turning, or the symbol in the reel's reference cell once it rests.</summary>
public sealed class ScriptReelStatus : Behaviour
{
    public SetSlotsPosition? reel;
    public Text? text;

    protected override void LateUpdate()
    {
        if (reel == null || text == null) return;
        string line = reel.isRunning || reel.isTurn ? "turning…" : "landed: " + (ReferenceSymbol(reel) ?? "-");
        if (text.text != line) text.text = line;
    }

    /// <summary>The sprite name in the reference cell (the third from the top), or null when there is none.</summary>
    public static string? ReferenceSymbol(SetSlotsPosition reel)
    {
        var content = reel.mScroll;
        if (content == null || content.childCount < 3) return null;
        return content.GetChild(2).GetComponent<SlotsCard>()?.image?.sprite?.name;
    }
}
