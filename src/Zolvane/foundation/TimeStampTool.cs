namespace Zolvane.Foundation;

/// <summary>Unix time in milliseconds to a date-time, with no time-zone shift.</summary>
public sealed class TimeStampTool : MyMonoSingleton<TimeStampTool>
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public DateTime UnixTimestampToDateTime(long timestamp) => Epoch.AddMilliseconds((double)timestamp);

    public DateTime UnixTimestampToDateTime(DateTime target, long timestamp) =>
        DateTime.SpecifyKind(Epoch, target.Kind).AddMilliseconds((double)timestamp);
}
