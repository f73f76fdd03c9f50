namespace Zarn.Server.Storage;

/// <summary>What became of a record write.</summary>
public enum RecordWriteOutcome
{
    /// <summary>The record was stored (and, on a first write, the secret bound to it).</summary>
    Written,

    /// <summary>The device id is bound to another secret; nothing was changed.</summary>
    SecretMismatch,
}
