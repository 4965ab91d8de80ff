namespace RopeDelivery;

/// <summary>A marker on the player's box stand; it has no behaviour.</summary>
public class BoxPlayer : Engine.Behaviour;
