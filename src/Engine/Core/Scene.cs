/*
 * Pairs a scene's name and index with its ordered root list, which SceneRegistry maintains;
 * GetRootGameObjects hands out a filtered copy.
 */
namespace Zolvane.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_Roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    /// <summary>
    /// Counts raw entries, including destroyed roots still listed.
    /// </summary>
    public int rootCount => m_Roots.Count;

    public GameObject[] GetRootGameObjects() => m_Roots.Where(g => !g.IsDestroyed).ToArray();

    public override string ToString() => $"Scene '{name}'";
}
