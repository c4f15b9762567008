using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>How a piece leaves the board; the plain kind pops the piece and gives it back to the pool.</summary>
public class ClearedSweet : Behaviour
{
    public AudioClip? clearAnimation;
    public AudioClip? DestoryClip;
    private bool isClearing;
    public bool isCleared;
    [NonCloned] private BaseItem? item;

    public bool IsClearing { get => isClearing; set => isClearing = value; }

    protected BaseItem Item => item ??= GetComponent<BaseItem>()!;

    protected override void Awake() => item = GetComponent<BaseItem>();

    protected override void OnEnable() => isCleared = false;

    public virtual void Clear(bool isDrop) => PlainClear(isDrop);

    /// <summary>Pops the piece: a particle when asked, then back to the pool, parked above the board.</summary>
    protected void PlainClear(bool isDrop)
    {
        if (isClearing || isCleared) return;
        isClearing = true;
        isCleared = true;
        var piece = Item;
        if (isDrop) ShowParticle(piece, ParticleKey(piece), piece.GetParticle());
        MyGameObjectPool.Instance.CollectObject(gameObject);
        transform.localPosition = new Vector3(0, 10, 0);
        if (piece.m_Anim == null) isClearing = false;
    }

    /// <summary>"Particle" + the type's name (+ the colour's name for a coloured piece).</summary>
    public static string ParticleKey(BaseItem piece)
    {
        int colour = piece.ColorComponet != null ? (int)piece.ColorComponet.Color + 1 : 0;
        var key = ((int)piece.SelfType, colour);
        if (s_ParticleKeys.TryGetValue(key, out var text)) return text;
        text = "Particle" + piece.SelfType + (piece.ColorComponet != null ? piece.ColorComponet.Color.ToString() : "");
        s_ParticleKeys[key] = text;
        return text;
    }

    // The keys are made once per type and colour; every clear asks for one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), string> s_ParticleKeys = new();

    /// <summary>A pooled particle under the board's effect container at the piece's position.</summary>
    public static void ShowParticle(BaseItem piece, string key, GameObject? template)
    {
        var ctrl = GameCtrl_XXL.Instance;
        if (template == null || ctrl?.m_TF_Other == null) return;
        var go = MyGameObjectPool.Instance.CreateObject(key, template, ctrl.m_TF_Other);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = piece.transform.localPosition;
    }
}
