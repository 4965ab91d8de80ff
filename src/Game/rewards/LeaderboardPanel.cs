/*
 * Lays out the leaderboard card once and leaves its texts for the board to fill. Build creates the
 * winner line, the ranked rows and the player's own row, and stores each text that will change in
 * the LeaderboardManager it is given. Columns makes the three texts of a row, for the ranked rows
 * and the own row alike. The manager's reply handlers later overwrite those texts in place, so
 * whatever an answer doesn't cover keeps the placeholder written here.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>Builds the leaderboard panel: the winner line, ten rows of rank, name and score, and the player's own row.</summary>
internal static class LeaderboardPanel
{
    public const string EmptyName = "---";
    public const string EmptyScore = "-";

    private const float RowHeight = 92f;
    /// <summary>
    /// Distance from one row's top to the next: with rows 92 high, 8 units stay free between them.
    /// </summary>
    private const float RowStep = 100f;
    private const float RowWidth = 840f;

    /// <summary>Builds the hidden panel under <paramref name="parent"/> and hands its texts to <paramref name="board"/>.</summary>
    public static GameObject Build(Transform parent, LeaderboardManager board)
    {
        var overlay = RewardsStyle.Overlay(parent, "LeaderboardPanel");
        overlay.AddComponent<LeaderboardReload>().Board = board;
        var card = RewardsStyle.Card(overlay.Transform, new Vector2(960f, 1640f));
        RewardsStyle.Title(card.Transform, "LEADERBOARD");
        RewardsStyle.CloseButton(card.Transform, overlay);

        var winner = UiBuilder.Image(card.Transform, "Winner", RewardsStyle.CardInset, new Vector2(RowWidth, 150f), new Vector2(0f, -190f), RewardsStyle.Top);
        winner.CornerRadius = 32f;
        RewardsStyle.Label(winner.Transform, "Caption", "WINNER", RewardsStyle.SmallSize, new Vector2(RowWidth - 60f, 50f), new Vector2(0f, -16f),
            RewardsStyle.Top, RewardsStyle.Accent);
        // The manager copies the first row's name here after each answer, so both start from the
        // same placeholder and an empty leaderboard still shows it.
        board.WinnerTxt = RewardsStyle.Label(winner.Transform, "WinnerName", EmptyName, 58f, new Vector2(RowWidth - 60f, 72f), new Vector2(0f, 14f),
            RewardsStyle.Bottom);
        board.WinnerTxt.Bold = true;

        // The manager fills only as many rows as the shortest of these three arrays, so they share
        // the length it also requests.
        board.RankTxt = new Text[LeaderboardManager.TopCount];
        board.NameTxt = new Text[LeaderboardManager.TopCount];
        board.ScoreTxt = new Text[LeaderboardManager.TopCount];
        for (var i = 0; i < LeaderboardManager.TopCount; i++)
        {
            // Row 0 sits at -370 and row 9 at -1270, ending at -1362, just above the caption at
            // -1380; more rows or a larger step would run into it.
            var row = UiBuilder.Image(card.Transform, "Row " + (i + 1), i % 2 == 0 ? RewardsStyle.RowAlternate : RewardsStyle.CardColor,
                new Vector2(RowWidth, RowHeight), new Vector2(0f, -370f - i * RowStep), RewardsStyle.Top);
            row.CornerRadius = 20f;
            (board.RankTxt[i], board.NameTxt[i], board.ScoreTxt[i]) =
                Columns(row.Transform, LeaderboardManager.RankText(i), EmptyName, EmptyScore, RewardsStyle.Primary);
        }

        RewardsStyle.Label(card.Transform, "YouCaption", "YOUR RANK", RewardsStyle.SmallSize, new Vector2(RowWidth, 50f), new Vector2(0f, -1380f),
            RewardsStyle.Top, RewardsStyle.Secondary);
        // A player with no entry or a score of zero keeps these starting texts, because the
        // manager then returns without writing.
        var own = UiBuilder.Image(card.Transform, "OwnRow", RewardsStyle.Accent, new Vector2(RowWidth, 110f), new Vector2(0f, 60f), RewardsStyle.Bottom);
        own.CornerRadius = 24f;
        (board.URankTxt, board.UNameTxt, board.UScoreTxt) = Columns(own.Transform, "-", "You", "0", RewardsStyle.AccentText);
        board.UNameTxt.Bold = true;
        return overlay;
    }

    private static (Text Rank, Text Name, Text Score) Columns(Transform row, string rank, string name, string score, Color color)
    {
        // Anchoring at mid-height centres the texts in the 92-high rows and in the 110-high own
        // row.
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var rankText = RewardsStyle.Label(row, "Rank", rank, RewardsStyle.BodySize, new Vector2(120f, RowHeight), new Vector2(28f, 0f), left, color,
            TextAlignment.MiddleLeft);
        rankText.Bold = true;
        var nameText = RewardsStyle.Label(row, "Name", name, RewardsStyle.BodySize, new Vector2(480f, RowHeight), new Vector2(150f, 0f), left, color,
            TextAlignment.MiddleLeft);
        var scoreText = RewardsStyle.Label(row, "Score", score, RewardsStyle.BodySize, new Vector2(200f, RowHeight), new Vector2(-28f, 0f), right, color,
            TextAlignment.MiddleRight);
        return (rankText, nameText, scoreText);
    }
}
