using Microsoft.AspNetCore.Http;

namespace Zarn.Server.Hosting;

/// <summary>Why a request body was refused, before any endpoint looked at it.</summary>
internal sealed record BodyError(int Status, string Code, string Message)
{
    public IResult ToResult() => ErrorReply.Result(Status, Code, Message);
}
