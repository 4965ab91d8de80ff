/*
 * Assembles the customer under the level and gives its Client the box, the IK rig and the hold
 * point, which Client uses when the box arrives. The confetti bursts are built here in advance and
 * only switched on at the win.
 */
using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The customer: a figure in a yellow shirt beside a door, with two confetti bursts for the celebration.</summary>
public static class CustomerBuilder
{
    public static Client Build(Transform level, Vector3 feet, DeliveryController box)
    {
        var root = CharacterBuilder.Figure(level, "Customer", feet, new Look(new Color(1f, 0.85f, 0.2f), new Color(0.2f, 0.25f, 0.5f)),
            out var ik, out _, out var hold);
        // The centre is at half the door's height (1.05 of 2.1), so its lower edge is level with
        // the root's origin.
        Shapes.Box(root.Transform, "Door", new Vector3(1.1f, 2.1f, 0.1f), new Vector3(0.9f, 1.05f, -0.6f), new Color(0.45f, 0.25f, 0.15f));
        var client = root.AddComponent<Client>();
        client.Delivery = box.GameObject;
        client.DeliveryRB = box.Rb;
        client.IK = ik;
        client.DeliveryStartPos = hold;
        client.FX2 = Confetti(root.Transform, "Confetti", new Vector3(-0.8f, 2.2f, 0.8f));
        client.FX3 = Confetti(root.Transform, "Confetti2", new Vector3(0.8f, 2.2f, 0.8f));
        return client;
    }

    private static GameObject Confetti(Transform parent, string name, Vector3 position)
    {
        var burst = Shapes.Node(parent, name, position);
        ParticlePresets.Confetti(burst.AddComponent<ParticleSystem>());
        // Stays inactive until Client.Win2 activates it, 0.1 s after a contact step.
        burst.SetActive(false);
        return burst;
    }
}
