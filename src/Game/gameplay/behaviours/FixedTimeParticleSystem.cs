using Engine;

namespace VelmoraSDKSlim;

/// <summary>Advances a particle effect in physics steps, independent of the render frame rate.</summary>
public class FixedTimeParticleSystem : Behaviour
{
    public ParticleSystem? ps;
    private bool playing;

    public void Play()
    {
        ps?.Simulate(0f, withChildren: true, restart: true);
        playing = true;
    }

    public void Stop() => playing = false;

    protected override void FixedUpdate()
    {
        if (playing) ps?.Simulate(Time.FixedDeltaTime, withChildren: true, restart: false);
    }
}
