namespace Engine;

/// <summary>What a track of an animation clip moves.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation (keys given as Euler angles in degrees, about X, then Y, then Z).</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,

    /// <summary>The colour of the entity's widget, mesh or sprite material.</summary>
    Color,
}
