namespace Engine;

/// <summary>Clips the drawing and the hits of the entity's descendants to its rectangle (as bounded on the canvas).</summary>
public sealed class RectMask : Component
{
    protected internal override void OnCreate()
    {
        if (Transform is not RectTransform) Entity.AddComponent<RectTransform>();
    }
}
