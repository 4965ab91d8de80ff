/*
 * Holds an intact and a broken version of an object and swaps which one is active: ResetObject
 * shows the intact one, Explode the broken one. PreparePieces fills two lists that share an index,
 * the bodies and their resting local positions, and Explode walks them to put each piece back
 * before pushing it. The lists have to be filled first, by SetRefs or, when both models are set,
 * by Awake.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// An object that swaps its intact "Model" for a pre-broken "Exploded Model" and blows the pieces apart.
/// The pieces are put back together before every explosion, so it can explode again after a reset.
/// </summary>
public class ExplodingObjectBase : Behaviour
{
    public GameObject? Model;
    public GameObject? ExplodedModel;
    protected List<Rigidbody> ExplodedModelPieces = [];
    protected List<Vector3> ExplodedModelPiecesPos = [];
    public Vector2 ExplosionForceRange;
    public Vector2 ExplosionUpModifierRange;
    public float HorizontalForce;
    public float Torque;
    public float ExplosionRadius;
    public AudioClip? ExplosionSound;
    private Rigidbody? m_DummyPiece;

    protected override void Start() { }

    public virtual void SetRefs()
    {
        Model = Transform.FindDeepChild("Model")?.GameObject;
        ExplodedModel = Transform.FindDeepChild("Exploded Model")?.GameObject;
        PreparePieces();
    }

    protected override void Awake()
    {
        if (Model is null || ExplodedModel is null) return;
        ResetObject();
        // Lists already filled by SetRefs are kept; only an empty list is gathered here.
        if (ExplodedModelPieces.Count == 0) PreparePieces();
    }

    protected override void OnEnable() { }

    protected override void OnDisable() => ResetObject();

    public virtual void Explode(Vector3 ExplosionCenter)
    {
        // Returning before the intact model is hidden keeps an object without a broken version
        // visible.
        if (ExplodedModel is null) return;
        Model?.SetActive(false);
        ExplodedModel.SetActive(true);
        for (var i = 0; i < ExplodedModelPieces.Count; i++)
        {
            m_DummyPiece = ExplodedModelPieces[i];
            m_DummyPiece.Transform.LocalPosition = ExplodedModelPiecesPos[i];
            // Only positions are recorded, so each piece restarts from identity rotation.
            m_DummyPiece.Transform.LocalRotation = Quaternion.Identity;
            // Motion left over from an earlier explosion would otherwise add to the new impulses.
            m_DummyPiece.Velocity = Vector3.Zero;
            m_DummyPiece.AngularVelocity = Vector3.Zero;
            // Forces have no effect on a kinematic body, so this has to come before the pushes
            // below.
            m_DummyPiece.IsKinematic = false;
            m_DummyPiece.AddExplosionForce(GameRandom.Range(ExplosionForceRange.X, ExplosionForceRange.Y), ExplosionCenter, ExplosionRadius,
                GameRandom.Range(ExplosionUpModifierRange.X, ExplosionUpModifierRange.Y), ForceMode.Impulse);
            // Adds a random sideways push along world X: a HorizontalForce of 3 gives anything
            // from -3 to 3, wherever the explosion centre lies.
            m_DummyPiece.AddForce(Vector3.UnitX * GameRandom.Range(-HorizontalForce, HorizontalForce), ForceMode.Impulse);
            var right = Vector3.UnitX * GameRandom.Range(-Torque, Torque);
            var up = Vector3.UnitY * GameRandom.Range(-Torque, Torque);
            var forward = Vector3.UnitZ * GameRandom.Range(-Torque, Torque);
            m_DummyPiece.AddTorque(right + up + forward, ForceMode.Impulse);
        }
    }

    /// <summary>
    /// Only swaps which model is active; the pieces are put back by the next Explode.
    /// </summary>
    public virtual void ResetObject()
    {
        Model?.SetActive(true);
        ExplodedModel?.SetActive(false);
    }

    public virtual void OnCoreLoop_Reset() => ResetObject();

    // One body per direct child of the broken model, kept kinematic until the explosion.
    private void PreparePieces()
    {
        // Both lists are emptied together, so a repeated call neither duplicates pieces nor breaks
        // the index pairing.
        ExplodedModelPieces.Clear();
        ExplodedModelPiecesPos.Clear();
        if (ExplodedModel is null) return;
        var pieces = ExplodedModel.Transform;
        for (var i = 0; i < pieces.ChildCount; i++)
        {
            var piece = pieces.GetChild(i);
            var body = piece.GetComponent<Rigidbody>() ?? piece.GameObject.AddComponent<Rigidbody>();
            ExplodedModelPieces.Add(body);
            body.IsKinematic = true;
            ExplodedModelPiecesPos.Add(piece.LocalPosition);
        }
    }
}
