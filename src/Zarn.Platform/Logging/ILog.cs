namespace Zarn.Platform.Logging;

/// The game's diagnostic log. Never give it a password, token or key.
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
