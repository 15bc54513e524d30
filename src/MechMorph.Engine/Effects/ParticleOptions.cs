namespace MechMorph.Engine.Effects;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's origin, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ConeAngle"/> of the object's forward (-Z).</summary>
    Cone,
    /// <summary>From the object's origin, outwards in its XZ plane (shockwave rings of debris).</summary>
    Ring,
}

/// <summary>Whether live particles stay where they were born or travel with the object.</summary>
public enum ParticleSpace { World, Local }

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Light added on top: fire, flashes, sparks. Order does not matter.</summary>
    Additive,
    /// <summary>Covering by alpha: smoke, dust, debris.</summary>
    Alpha,
}

/// <summary>The picture on each particle quad, generated in code by the backend.</summary>
public enum ParticleSprite
{
    /// <summary>A round dot with a soft edge.</summary>
    SoftDot,
    /// <summary>A hot core with a wide glow (flashes, sparks).</summary>
    Glow,
    /// <summary>A thin soft ring (shockwaves); best with <see cref="ParticleSystem.FaceUp"/>.</summary>
    Ring,
    /// <summary>A hard-edged square (debris chips).</summary>
    Chip,
}
