/*
 * Holds the tunable values of one particle system in an effect and transfers them to a live
 * ParticleSystem. Validate rejects values that are out of range or would emit nothing, and ApplyTo
 * then copies the settings across without checking them again, so validation has to come first.
 * The name and the local placement are not part of that copy and remain for the code that creates
 * the object.
 */
using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>Settings of one particle system of an effect preset; keys follow <see cref="ParticleSystem"/>'s fields.</summary>
public sealed class ParticlePreset
{
    public string name = "particles";
    /// <summary>Local position and Euler rotation (degrees) under the effect's root; cones open along the local +y.</summary>
    public Vector3 position;
    public Vector3 rotation;
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake;
    public float startDelay;
    /// <summary>
    /// Lifetime, speed and size are pairs that Validate checks as ranges, with a floor of 0.01 for
    /// lifetime and 0 for the other two.
    /// </summary>
    public Vector2 startLifetime = new(0.6f, 1f);
    public Vector2 startSpeed = new(2f, 4f);
    public Vector2 startSize = new(0.15f, 0.3f);
    public Color startColorA = Color.White;
    public Color startColorB = Color.White;
    /// <summary>
    /// White with zero alpha, so by default particles end fully transparent.
    /// </summary>
    public Color endColor = new(1, 1, 1, 0);
    public float endSizeMultiplier = 0.3f;
    public float gravityModifier;
    public float drag;
    public float emissionRate;
    /// <summary>
    /// Bursts may be combined with a steady emissionRate; at least one of the two must be given.
    /// </summary>
    public List<BurstPreset> bursts = new();
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.2f;
    public float coneAngle = 25f;
    public Vector3 boxSize = Vector3.One;
    public int maxParticles = 128;
    public bool glow = true;

    public sealed class BurstPreset
    {
        public float time;
        public required int count;
    }

    /// <summary>
    /// Throws InvalidDataException at the first bad value. The key prefixes each message so that it
    /// names the offending setting.
    /// </summary>
    internal void Validate(string key)
    {
        Gameplay.TuningJson.RequireFinite(position, key + ".position");
        Gameplay.TuningJson.RequireFinite(rotation, key + ".rotation");
        Gameplay.TuningJson.RequirePositive(duration, key + ".duration");
        Gameplay.TuningJson.RequireAtLeast(startDelay, 0f, key + ".startDelay");
        Gameplay.TuningJson.RequireRange(startLifetime, 0.01f, key + ".startLifetime");
        Gameplay.TuningJson.RequireRange(startSpeed, 0f, key + ".startSpeed");
        Gameplay.TuningJson.RequireRange(startSize, 0f, key + ".startSize");
        Gameplay.TuningJson.RequireAtLeast(endSizeMultiplier, 0f, key + ".endSizeMultiplier");
        Gameplay.TuningJson.RequireFinite(gravityModifier, key + ".gravityModifier");
        Gameplay.TuningJson.RequireAtLeast(drag, 0f, key + ".drag");
        Gameplay.TuningJson.RequireAtLeast(emissionRate, 0f, key + ".emissionRate");
        Gameplay.TuningJson.RequireAtLeast(shapeRadius, 0f, key + ".shapeRadius");
        Gameplay.TuningJson.RequireFinite(coneAngle, key + ".coneAngle");
        Gameplay.TuningJson.RequireFinite(boxSize, key + ".boxSize");
        // Checked before the bursts because it is the upper limit for their counts.
        if (maxParticles < 1) throw new InvalidDataException($"'{key}.maxParticles' must be at least 1, is {maxParticles}.");
        if (bursts == null) throw new InvalidDataException($"'{key}.bursts' is null.");
        // Both defaults are empty, so a preset that sets neither is refused. Comparing with
        // exactly 0 is enough, as negative rates were rejected above.
        if (emissionRate == 0f && bursts.Count == 0)
            throw new InvalidDataException($"'{key}' emits nothing: give it an emissionRate or bursts.");
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i] ?? throw new InvalidDataException($"'{key}.bursts[{i}]' is null.");
            // Both ends are allowed: with a duration of 1, a burst at 1 passes and one at 1.2
            // throws. The negated form also catches NaN, for which each comparison is false.
            if (!(burst.time >= 0f && burst.time <= duration))
                throw new InvalidDataException($"'{key}.bursts[{i}].time' must lie within the duration 0…{duration}, is {burst.time}.");
            // A burst larger than the buffer would silently lose particles.
            if (burst.count < 1 || burst.count > maxParticles)
                throw new InvalidDataException($"'{key}.bursts[{i}].count' must lie in 1…maxParticles ({maxParticles}), is {burst.count}.");
        }
    }

    /// <summary>
    /// Overwrites each setting listed here, whatever the system held before. A new preset field
    /// takes effect only once it is also copied here, and it should get a check in Validate if its
    /// range matters.
    /// </summary>
    internal void ApplyTo(ParticleSystem system)
    {
        system.Duration = duration;
        system.Looping = looping;
        system.PlayOnAwake = playOnAwake;
        system.StartDelay = startDelay;
        system.StartLifetime = startLifetime;
        system.StartSpeed = startSpeed;
        system.StartSize = startSize;
        system.StartColorA = startColorA;
        system.StartColorB = startColorB;
        system.EndColor = endColor;
        system.EndSizeMultiplier = endSizeMultiplier;
        system.GravityModifier = gravityModifier;
        system.Drag = drag;
        system.EmissionRate = emissionRate;
        // The system gets its own list with new burst entries, so later changes to that list do
        // not reach the preset, which can be applied to several systems.
        system.Bursts = new List<ParticleBurst>(bursts.Count);
        foreach (var b in bursts) system.Bursts.Add(new ParticleBurst { Time = b.time, Count = b.count });
        system.Shape = shape;
        system.ShapeRadius = shapeRadius;
        system.ConeAngle = coneAngle;
        system.BoxSize = boxSize;
        system.MaxParticles = maxParticles;
        system.Glow = glow;
    }
}
