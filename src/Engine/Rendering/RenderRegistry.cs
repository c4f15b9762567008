namespace Zolvane.Engine;

/// <summary>The live render sources and cameras of a runtime, each in the order they were registered.</summary>
public sealed class RenderRegistry
{
    private readonly List<IRenderSource> m_Sources = new(256);
    private readonly Dictionary<IRenderSource, int> m_Serial = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> m_Cameras = new(4);
    private int m_NextSerial;

    public int Count => m_Sources.Count;

    /// <summary>Enabled <see cref="SpriteClip"/>s; while there are none, sprites look for no clip.</summary>
    public int SpriteClips { get; private set; }

    /// <summary>Bumped whenever a <see cref="SpriteClip"/> is enabled or disabled.</summary>
    internal int SpriteClipVersion { get; private set; }

    internal void SpriteClipEnabled(bool on)
    {
        SpriteClips += on ? 1 : -1;
        SpriteClipVersion++;
    }

    /// <summary>Bumped whenever a source is added or removed.</summary>
    public int Version { get; private set; }

    public void Add(IRenderSource source)
    {
        if (m_Serial.ContainsKey(source)) return;
        m_Serial[source] = m_NextSerial++;
        m_Sources.Add(source);
        Version++;
    }

    public void Remove(IRenderSource source)
    {
        if (!m_Serial.Remove(source)) return;
        RemoveReference(m_Sources, source);
        Version++;
    }

    // By reference: engine objects that are gone compare equal to each other.
    private static void RemoveReference<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    public bool Contains(IRenderSource source) => m_Serial.ContainsKey(source);

    /// <summary>The sources in registration order.</summary>
    public IReadOnlyList<IRenderSource> Sources => m_Sources;

    internal int SerialOf(IRenderSource s) => m_Serial.TryGetValue(s, out var n) ? n : int.MaxValue;

    // ---- cameras ----

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => m_Cameras;

    /// <summary>The first camera tagged "MainCamera", else the first camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < m_Cameras.Count; i++)
                if (m_Cameras[i].CompareTag(Camera.MainCameraTag)) return m_Cameras[i];
            return m_Cameras.Count > 0 ? m_Cameras[0] : null;
        }
    }

    internal void AddCamera(Camera camera)
    {
        foreach (var c in m_Cameras)
            if (ReferenceEquals(c, camera)) return;
        m_Cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => RemoveReference(m_Cameras, camera);
}
