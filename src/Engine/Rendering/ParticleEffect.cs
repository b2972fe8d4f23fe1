using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A burst of small particles: <see cref="Count"/> of them leave the object's position at once (when the
/// component is created, if <see cref="PlayOnCreate"/>, and on every <see cref="Play"/>), fly out within a cone
/// around <see cref="Direction"/>, fall under <see cref="Gravity"/>, shrink and fade from the start to the end
/// colour, and die after their lifetime. The particles live in one array made when the burst starts, so the
/// frames in between allocate nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float DegToRad = MathF.PI / 180f;

    private Particle[] _particles = [];
    private int _alive;
    private bool _fresh;
    private Vector3 _burstOrigin;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Longest life of a particle, in seconds.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Share of the lifetime (0 … 1) by which a particle may die sooner, so a burst thins out.</summary>
    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Fastest start speed, in units per second.</summary>
    public float StartSpeed { get; set; } = 3f;

    /// <summary>Share of the speed (0 … 1) by which a particle may start slower.</summary>
    public float SpeedVariation { get; set; } = 0.5f;

    /// <summary>Main direction of the burst in the object's own frame.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone the particles leave in, in degrees; 180 sends them every way.</summary>
    public float SpreadDegrees { get; set; } = 45f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public float StartSize { get; set; } = 0.12f;

    public float EndSize { get; set; } = 0.02f;

    public ColorF StartColor { get; set; } = ColorF.White;

    public ColorF EndColor { get; set; } = ColorF.White.WithAlpha(0f);

    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Destroy the object once the burst is over.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>The material the particles are drawn with; null draws them unlit in their own colour.</summary>
    public Material? Material { get; set; }

    internal int ListIndex { get; set; } = -1;

    /// <summary>True while particles of a burst are alive.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Colour of a particle now.</summary>
    public ColorF ColorOf(in Particle particle) => ColorF.Lerp(StartColor, EndColor, particle.Progress);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle particle) => StartSize + ((EndSize - StartSize) * particle.Progress);

    /// <summary>Starts a new burst at the object's position; particles of an earlier burst are dropped.</summary>
    public void Play()
    {
        var count = Math.Max(0, Count);
        if (_particles.Length < count)
        {
            _particles = new Particle[count];
        }

        var random = World.Random;
        var origin = Transform.Position;
        var axis = Vector3.Transform(Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY, Transform.Rotation);
        var toAxis = RotationFromUp(axis);
        var cosSpread = MathF.Cos(Math.Clamp(SpreadDegrees, 0f, 180f) * DegToRad);
        var lifeShare = Math.Clamp(LifetimeVariation, 0f, 1f);
        var speedShare = Math.Clamp(SpeedVariation, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            // Uniform over the spherical cap: cos of the angle off the axis is uniform in [cos spread, 1].
            var cosTheta = random.Range(cosSpread, 1f);
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = random.Range(0f, MathF.PI * 2f);
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            var speed = StartSpeed * (1f - (speedShare * random.Range(0f, 1f)));
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, toAxis) * speed,
                Age = 0f,
                Lifetime = MathF.Max(0f, Lifetime * (1f - (lifeShare * random.Range(0f, 1f)))),
            };
        }

        _alive = count;
        _fresh = true;
        _burstOrigin = origin;
    }

    /// <summary>Ends the burst now.</summary>
    public void Stop() => _alive = 0;

    protected override void OnCreate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected override void OnStart()
    {
        // An object built outside a batch gets its effect before its position; a burst that has not moved yet
        // follows the object to where it stands at its first frame.
        if (_fresh)
        {
            var shift = Transform.Position - _burstOrigin;
            for (var i = 0; i < _alive; i++)
            {
                _particles[i].Position += shift;
            }

            _burstOrigin += shift;
        }
    }

    protected override void OnEnable() => World.Render.Objects.Add(this);

    protected override void OnDisable() => World.Render.Objects.Remove(this);

    protected override void OnFrame()
    {
        if (_alive == 0)
        {
            return;
        }

        _fresh = false;
        var dt = Time.DeltaTime;
        var gravity = Gravity;
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The dead one takes the last live one's place; order does not matter for drawing.
                _alive--;
                _particles[i] = _particles[_alive];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_alive == 0 && DestroyWhenDone)
        {
            World.Destroy(SceneObject);
        }
    }

    private static Quaternion RotationFromUp(Vector3 axis)
    {
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var cross = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        return Quaternion.CreateFromAxisAngle(cross, MathF.Acos(dot));
    }
}
