namespace Platform.Analytics;

/// <summary>Stage of a progression event of the level analytics SDK.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
