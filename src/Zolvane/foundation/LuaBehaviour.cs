using NLua;
using Zolvane.Engine;
using Zolvane.Engine.UI;

namespace Zolvane.Foundation;

/// <summary>
/// The script behaviour of a panel: scripts attach click handlers to its buttons. When the panel is
/// destroyed the handlers are removed and the reference its creation took on its bundle is given back.
/// </summary>
[LuaExpose]
public sealed class LuaBehaviour : Behaviour
{
    private sealed record Click(Button Button, Action Listener, LuaFunction Function);

    [NonCloned] private readonly Dictionary<GameObject, Click> m_Clicks = new();

    // A copy of a panel took no reference of its own, so it gives none back.
    [NonCloned] private string? m_BundleName;

    /// <summary>The bundle the panel was created from (its manifest or short name); null for none.</summary>
    [LuaHide]
    public string? BundleName
    {
        get => m_BundleName;
        set => m_BundleName = value;
    }

    /// <summary>Calls <paramref name="luafunc"/> with <paramref name="go"/> whenever its button is clicked; replaces an earlier handler.</summary>
    public void AddClick(GameObject? go, LuaFunction? luafunc)
    {
        if (luafunc == null) return;
        var button = IsAlive(go) ? go.GetComponent<Button>() : null;
        if (button == null)
        {
            luafunc.Dispose();
            throw new ArgumentException($"AddClick: '{(IsAlive(go) ? go.name : "(none)")}' has no button");
        }
        RemoveClick(go);
        var target = go!;
        Action listener = () => LuaManager.Current?.Runtime?.Call(luafunc, target);
        button.onClick.AddListener(listener);
        m_Clicks[target] = new Click(button, listener, luafunc);
    }

    public void RemoveClick(GameObject? go)
    {
        if (go is null || !m_Clicks.Remove(go, out var click)) return;
        Drop(click);
    }

    public void ClearClick()
    {
        foreach (var click in m_Clicks.Values) Drop(click);
        m_Clicks.Clear();
    }

    private static void Drop(Click click)
    {
        click.Button.onClick.RemoveListener(click.Listener);
        click.Function.Dispose();
    }

    protected override void OnDestroy()
    {
        ClearClick();
        PanelManager.Instance?.Forget(gameObject);
        var bundle = m_BundleName;
        m_BundleName = null;
        if (bundle != null) ResourceManager.Instance?.UnloadAssetBundle(bundle, false);
        Resources.UnloadUnusedAssets();
        LuaManager.Current?.LuaGC();
    }
}
