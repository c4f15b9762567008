using System.Globalization;
using Zolvane.Engine;
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

/// <summary>
/// Stores the tutorial's steps as done, for the tests whose subject is not the tutorial (its overlay would take
/// their taps); not step 23, which the activity pop-ups wait for.
/// </summary>
internal static class TutorialDone
{
    public static void Mark()
    {
        for (int step = 0; step < GuideManager.CacheSize; step++)
            if (step != 23) Prefs.SetInt(GuideManager.StepKey + step.ToString(CultureInfo.InvariantCulture), 1);
    }
}
