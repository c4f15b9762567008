namespace Zolvane.Server.Api;

/// <summary>
/// The parameters of one request, from its query: percent-decoded; a trailing "&amp;" or an empty pair is
/// ignored; of a repeated key the first value counts; an empty value counts as absent.
/// </summary>
public sealed class ApiRequest(HttpContext context)
{
    public HttpContext Context { get; } = context;

    public CancellationToken Aborted => Context.RequestAborted;

    public string? this[string key]
    {
        get
        {
            var values = Context.Request.Query[key];
            string? value = values.Count > 0 ? values[0] : null;
            return string.IsNullOrEmpty(value) ? null : value;
        }
    }
}
