namespace Engine;

/// <summary>A set of layers (see <see cref="Layers"/>) as a bit mask: bit n stands for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
