namespace Quarnel;

/// <summary>What went wrong in a file call, independent of how the platform numbers its errors.</summary>
public enum IoErrorCondition
{
    Other = 0,
    NotFound,
    AccessDenied,
    ReadOnlyFileSystem,
    DiskFull,
    OutOfMemory,
    SharingViolation,
}
