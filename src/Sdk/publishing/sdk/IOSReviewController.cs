namespace Vaskor.Mirelund;

/// <summary>The store's review prompt of another platform; nothing on this one.</summary>
public static class IOSReviewController
{
    public static void RequestReview()
    {
    }

    public static void _RequestReview()
    {
    }
}
