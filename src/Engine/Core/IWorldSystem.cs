namespace Engine;

/// <summary>
/// A subsystem the world drives every frame (physics, tweens, the user interface, the camera rig,
/// the preferences store). Each hook runs at a fixed point of the frame; see <see cref="World.Step"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Systems run in ascending order within each hook.</summary>
    int Order { get; }

    /// <summary>After the components' physics steps, once per physics step.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>Before the components' frame steps: input handling such as pointer presses.</summary>
    void BeforeUpdate() { }

    /// <summary>After the components' frame steps, delayed calls and routines.</summary>
    void Update(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>After the components' late steps; the last work before drawing.</summary>
    void LateUpdate() { }

    /// <summary>At the end of the frame, after drawing and destruction.</summary>
    void EndOfFrame() { }

    /// <summary>When the world shuts down.</summary>
    void Shutdown() { }
}
