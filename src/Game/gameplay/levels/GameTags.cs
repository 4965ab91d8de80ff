namespace RopeDelivery;

/// <summary>The tags the gameplay components find one another by.</summary>
public static class GameTags
{
    public const string Rope = "Rope";
    public const string Level = "Level";
    public const string Canvas = "Canvas";
    public const string Progress = "Progress";
    public const string DeliveryBox = "DeliveryBox";
    public const string Broken = "Broken";
    public const string Floor = "Floor";
    public const string LeftPipe = "LeftPipe";
    public const string RightPipe = "RightPipe";
    public const string Pin1 = "Pin1";
}

/// <summary>Children of the overlay canvas addressed by index.</summary>
public static class CanvasChildren
{
    public const int WinBanner = 2;
    public const int EndPanel = 3;
    public const int BrokenBanner = 5;

    /// <summary>On <c>GameManager.CurrentCanvas</c>: the tap-to-play hint.</summary>
    public const int TapHint = 6;
}
