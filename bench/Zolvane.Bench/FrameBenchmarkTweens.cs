using Zolvane.Engine;

namespace Zolvane.Bench;

internal static class FrameBenchmarkTweens
{
    // Filled in once the tween library lands: an endless yo-yo move per object.
    public static void Start(Transform t, int i) { _ = t; _ = i; }
}
