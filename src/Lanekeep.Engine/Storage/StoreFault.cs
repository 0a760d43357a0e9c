using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Storage;

/// <summary>What went wrong with the store's file, sorted by what the store does about it.</summary>
internal enum StoreFault
{
    /// <summary>The file itself is damaged or is no database: the only case that moves it aside.</summary>
    Corrupt,

    /// <summary>Another program holds the file's lock past the wait.</summary>
    Busy,

    /// <summary>The file or its folder cannot be written.</summary>
    ReadOnly,

    /// <summary>The disk is full.</summary>
    Full,

    /// <summary>Anything else (an input/output error, a table of a shape we do not know): the file is left alone.</summary>
    Other,
}

/// <summary>A store file whose contents failed the integrity check.</summary>
internal sealed class DamagedStoreException(string reason) : Exception(reason);

internal static class StoreFaults
{
    private const int Perm = 3, Busy = 5, Locked = 6, ReadOnly = 8, Corrupt = 11, Full = 13, CantOpen = 14, NotADatabase = 26;

    public static StoreFault Of(Exception e) => e switch
    {
        DamagedStoreException => StoreFault.Corrupt,
        SqliteException s => (s.SqliteErrorCode & 0xff) switch
        {
            Corrupt or NotADatabase => StoreFault.Corrupt,
            Busy or Locked => StoreFault.Busy,
            ReadOnly or Perm or CantOpen => StoreFault.ReadOnly,
            Full => StoreFault.Full,
            _ => StoreFault.Other,
        },
        UnauthorizedAccessException => StoreFault.ReadOnly,
        _ => StoreFault.Other,
    };

    /// <summary>The exceptions a file operation of the store may raise and the store answers for itself.</summary>
    public static bool IsStoreTrouble(Exception e) =>
        e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException;
}
