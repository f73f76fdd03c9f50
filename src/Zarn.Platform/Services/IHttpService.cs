namespace Zarn.Platform.Services;

/// Sends HTTP requests for the game. Any answer completes, whatever its status; only a failure to get one faults.
public interface IHttpService
{
    /// POSTs the body (UTF-8) to an absolute http or https address with the headers in the order given.
    ServiceRequest<HttpReply> Post(string url, IReadOnlyList<KeyValuePair<string, string>> headers, string body);
}
