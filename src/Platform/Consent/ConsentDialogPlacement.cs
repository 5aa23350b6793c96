namespace Platform.Consent;

/// <summary>Where the consent dialog sits on the screen.</summary>
public enum ConsentDialogPlacement
{
    CentredCard,
    BottomSheet,
    FullScreen,
}

public static class ConsentDialogPlacements
{
    /// <summary>The platform's popup layout number: 1 sheet and 2 bottom popup sit at the bottom, 4 fills the screen, the rest are centred.</summary>
    public static ConsentDialogPlacement FromPopupLayout(int popupLayout) => popupLayout switch
    {
        1 or 2 => ConsentDialogPlacement.BottomSheet,
        4 => ConsentDialogPlacement.FullScreen,
        _ => ConsentDialogPlacement.CentredCard,
    };
}
