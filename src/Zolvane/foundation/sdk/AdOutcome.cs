namespace Zolvane.Foundation.Sdk;

/// <summary>How the ads stand-in answers a request ("Dev.AdsOutcome").</summary>
public enum AdOutcome
{
    Success,
    Fail,
    NoFill,
}
