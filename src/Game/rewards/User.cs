namespace RopeDelivery;

/// <summary>The wallet user's record in the database, written as {"GamerTag":"...","Email":"..."}.</summary>
public sealed class User
{
    public string GamerTag = string.Empty;
    public string Email = string.Empty;
}
