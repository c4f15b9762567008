/*
 * Separates full-screen ads that pay a reward from those that don't.
 */
namespace Zolvane.Foundation.Sdk;

public enum AdKind
{
    RewardedVideo,
    Interstitial,
}
