using System.Data.Common;

namespace Zarn.Server.Storage;

/// <summary>Rows read the same way from either engine: both keep times as Unix milliseconds.</summary>
internal static class StoreRows
{
    /// <summary>The account in the reader's current row, selected as user_id, email, email_norm, display_name, password_hash, profile_image, created_at.</summary>
    public static AccountRecord Account(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetString(3),
        reader.GetString(4),
        reader.GetString(5),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
}
