namespace RopeDelivery;

/// <summary>A marker on characters whose IK is left as it stands; it has no behaviour.</summary>
public class IKFreeze : Engine.Behaviour;
