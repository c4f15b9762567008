using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Reloads the current scene when the reset key (R) went down in this frame, while the developer aids are
/// enabled. The host tells it about the key through <see cref="KeyDownThisFrame"/>.
/// </summary>
public sealed class Reset : Behaviour
{
    /// <summary>True in a frame in which the R key went down; the host sets it to its keyboard poll.</summary>
    public static Func<bool> KeyDownThisFrame { get; set; } = static () => false;

    protected override void Update()
    {
        if (!KeyDownThisFrame() || !DeveloperAids.Enabled) return;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
