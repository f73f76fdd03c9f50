using Microsoft.Extensions.Logging;

namespace Zarn.Server.Hosting;

/// <summary>Every line the server logs, made once by the logging source generator (no boxing, no formatting
/// while the level is off).</summary>
public static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} -> {Status} in {Elapsed:0.0} ms")]
    public static partial void RequestServed(this ILogger logger, string method, string? path, int status, double elapsed);

    [LoggerMessage(Level = LogLevel.Error, Message = "Request {Method} {Path} failed")]
    public static partial void RequestFailed(this ILogger logger, Exception exception, string method, string? path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Serving on {Addresses} with data in {DataDirectory}, the store in {Store}")]
    public static partial void Serving(this ILogger logger, string addresses, string dataDirectory, string store);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {UserId} created")]
    public static partial void AccountCreated(this ILogger logger, string userId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Reset mail issued for account {UserId}")]
    public static partial void ResetMailIssued(this ILogger logger, string userId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {UserId} re-bound its device's record to a new secret")]
    public static partial void DeviceRebound(this ILogger logger, string userId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A reset request was dropped: {Capacity} are already waiting")]
    public static partial void ResetRequestDropped(this ILogger logger, int capacity);

    [LoggerMessage(Level = LogLevel.Error, Message = "A reset mail could not be prepared")]
    public static partial void ResetMailNotPrepared(this ILogger logger, Exception exception);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The server stopped with reset mails still waiting")]
    public static partial void ResetMailsLeftWaiting(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Error, Message = "A reset mail could not be sent through {Host}: {Reason}")]
    public static partial void ResetMailNotSent(this ILogger logger, string host, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Write to a device record refused: the secret does not match")]
    public static partial void RecordSecretMismatch(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: seat {Seat} left the match and forfeits it")]
    public static partial void SeatForfeited(this ILogger logger, string room, int seat);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: match of {Seats} seats started")]
    public static partial void MatchStarted(this ILogger logger, string room, int seats);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: quick match for {Seats} opened")]
    public static partial void QuickMatchOpened(this ILogger logger, string room, int seats);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: private room for {Seats} opened")]
    public static partial void PrivateRoomOpened(this ILogger logger, string room, int seats);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: seat {Seat} was away too long; a computer takes it")]
    public static partial void SeatTakenByComputer(this ILogger logger, string room, int seat);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: a view could not be sent ({Reason})")]
    public static partial void ViewNotSent(this ILogger logger, string room, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: over and kept long enough; removed")]
    public static partial void RoomRemoved(this ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: nobody joined, left or started it for an hour; closed")]
    public static partial void IdleLobbyClosed(this ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Error, Message = "Room sweep failed")]
    public static partial void RoomSweepFailed(this ILogger logger, Exception exception);
}
