namespace Zarn.Server.Storage;

/// <summary>What became of a signed-in account's claim on its device's record.</summary>
public enum RecordClaim
{
    /// <summary>The device has no record yet; nothing changed.</summary>
    NoRecord,

    /// <summary>The device proved its secret: the record now belongs to the account.</summary>
    Linked,

    /// <summary>The secret did not match, but the record belongs to the account: it is bound to the new secret.</summary>
    Rebound,

    /// <summary>The secret did not match and the record is not the account's; nothing changed.</summary>
    Refused,
}
