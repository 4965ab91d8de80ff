namespace Backend.Wheel;

/// <summary>
/// Draws the piece a spin lands on. Weighted tables take the first piece whose threshold the 0..99 draw does not
/// pass (ties go to the lower index), and a draw above every threshold repeats the previous result; other tables
/// give every piece the same chance. The source is seeded in tests; requests share it, so draws take a lock.
/// </summary>
internal sealed class WheelDraw(Random random)
{
    private readonly Lock gate = new();

    public int Next(WheelTable table, int previous)
    {
        int roll;
        lock (gate)
            roll = table.ControlResultReward ? random.Next(0, 100) : random.Next(0, table.Pieces.Count);
        return table.ControlResultReward ? Weighted(table, roll, previous) : roll;
    }

    /// <summary>The piece a weighted draw of <paramref name="roll"/> (0..99) selects.</summary>
    public static int Weighted(WheelTable table, int roll, int previous)
    {
        for (var i = 0; i < table.Pieces.Count; i++)
        {
            if (roll <= table.Pieces[i].RewardChance) return i;
        }
        return previous;
    }
}
