using System.Globalization;
using Engine;

namespace FortuneWheel;

/// <summary>One piece of the wheel: its background, icon and amount, filled from the controller's piece table.</summary>
public class PieceObject : Behaviour
{
    // Designer-set.
    public Image? backgroundImage;
    public Image? rewardIcon;
    public Text? rewardAmount;
    /// <summary>The SATS label, shown on a piece that pays sats.</summary>
    public GameObject? satsTag;

    public GameController.RewardEnum rewardCategory;
    public int index;

    public void SetValues(int pieceNo)
    {
        var wheel = GameController.ins!;
        var piece = wheel.PiecesOfWheel[pieceNo];
        index = pieceNo;
        if (backgroundImage is not null)
        {
            var custom = wheel.useCustomBackgrounds;
            backgroundImage.Color = custom ? Color.White : piece.backgroundColor;
            backgroundImage.Texture = custom ? wheel.CustomBackgrounds[pieceNo] : piece.backgroundSprite;
        }
        rewardCategory = piece.rewardCategory;
        satsTag?.SetActive(piece.rewardCategory == GameController.RewardEnum.Money);
        if (rewardAmount is not null) rewardAmount.Content = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        // Every matching entry is applied, so the last one wins; the popup and the header read the table's icon later.
        foreach (var entry in wheel.categoryIcons)
        {
            if (entry.category != piece.rewardCategory) continue;
            if (rewardIcon is not null) rewardIcon.Texture = entry.rewardIcon;
            piece.rewardIcon = entry.rewardIcon;
        }
        if (rewardIcon is not null && rewardIcon.Texture is null) rewardIcon.Texture = piece.rewardIcon;
    }
}
