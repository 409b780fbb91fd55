/*
 * Carries an emitter's settings from tuning data to a live ParticleSystem. Validate checks the
 * values and throws InvalidDataException at the first bad one, naming it by the caller's key
 * prefix. Apply then copies the fields onto the system and checks nothing itself, so Validate has
 * to run first.
 */
using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>One particle emitter of an effect in a tuning file. Ranges are [min, max].</summary>
public sealed class ParticleLook
{
    /// <summary>Seconds of one emission cycle.</summary>
    public required float duration;
    public bool looping;
    /// <summary>Particles per second, and particles emitted at once when the effect starts.</summary>
    public float emissionRate;
    public int burst;
    public required Vector2 lifetime;
    public required Vector2 speed;
    public required Vector2 size;
    public required Color startColorA;
    public required Color startColorB;
    /// <summary>Colour multiplier reached at the end of a particle's life.</summary>
    public required Color endColor;
    /// <summary>
    /// With 1 the multiplier leaves the size unchanged, so data that omits this key gets no growth
    /// or shrinking.
    /// </summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Share of gravity (negative rises), and slowing per second.</summary>
    public float gravityModifier;
    public float drag;
    /// <summary>"Point", "Sphere", "Hemisphere", "Cone" or "Box".</summary>
    public string shape = "Sphere";
    public float shapeRadius;
    public float coneAngle = 25f;
    public required int maxParticles;
    public bool glow;

    internal void Validate(string key)
    {
        TuningJson.RequirePositive(duration, key + ".duration");
        TuningJson.RequireAtLeast(emissionRate, 0f, key + ".emissionRate");
        if (burst < 0) throw new InvalidDataException($"'{key}.burst' must not be negative, is {burst}.");
        // Both ends must be finite and ordered: [0.5, 0.5] passes as a fixed lifetime, while [0,
        // 1] fails because its minimum is below 0.01.
        TuningJson.RequireRange(lifetime, 0.01f, key + ".lifetime");
        TuningJson.RequireRange(speed, 0f, key + ".speed");
        TuningJson.RequireRange(size, 0f, key + ".size");
        TuningJson.RequireAtLeast(endSizeMultiplier, 0f, key + ".endSizeMultiplier");
        // Only finiteness is checked, since a negative value is legal here.
        TuningJson.RequireFinite(gravityModifier, key + ".gravityModifier");
        TuningJson.RequireAtLeast(drag, 0f, key + ".drag");
        // Matching is case-sensitive, so "Cone" passes and "cone" is refused.
        if (!Enum.TryParse<ParticleShape>(shape, ignoreCase: false, out _))
            throw new InvalidDataException($"'{key}.shape' must be Point, Sphere, Hemisphere, Cone or Box, is '{shape}'.");
        TuningJson.RequireAtLeast(shapeRadius, 0f, key + ".shapeRadius");
        if (maxParticles < 1) throw new InvalidDataException($"'{key}.maxParticles' must be at least 1, is {maxParticles}.");
    }

    public void Apply(ParticleSystem system)
    {
        system.Duration = duration;
        system.Looping = looping;
        system.EmissionRate = emissionRate;
        // Emptied first so that applying a look again, or another look to the same system, does
        // not pile up bursts; a burst of 0 leaves the list empty.
        system.Bursts.Clear();
        if (burst > 0) system.Bursts.Add(new ParticleBurst { Time = 0f, Count = burst });
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.StartColorA = startColorA;
        system.StartColorB = startColorB;
        system.EndColor = endColor;
        system.EndSizeMultiplier = endSizeMultiplier;
        system.GravityModifier = gravityModifier;
        system.Drag = drag;
        // Throws ArgumentException for an unknown name, which Validate has already ruled out for
        // checked data.
        system.Shape = Enum.Parse<ParticleShape>(shape);
        system.ShapeRadius = shapeRadius;
        system.ConeAngle = coneAngle;
        system.MaxParticles = maxParticles;
        system.Glow = glow;
    }
}
