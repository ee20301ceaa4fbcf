/*
 * Checks that Utility.BeHitEffect gives each material the hit shader, keeps it for the given
 * number of frames and then puts back the shaders passed in, matched by position.
 */
using Engine;
using NFramework;

namespace Util.Tests;

public class HitFlashTests
{
    [Fact]
    public void MaterialsFlashWithTheHitShaderForTheGivenFramesAndGetTheirOwnBack()
    {
        using var stage = new TestStage();
        // The effect finds this shader by its path, and its text "flash" is what the assertions
        // recognise it by.
        stage.Resource("Shaders/hitshader.shader", "flash");
        stage.Resource("Shaders/a.shader", "a");
        stage.Resource("Shaders/b.shader", "b");
        var a = Assets.Load<ShaderAsset>("Shaders/a");
        var b = Assets.Load<ShaderAsset>("Shaders/b");
        var mats = new List<Material> { new(a), new(b) };

        Utility.BeHitEffect(mats, new[] { a, b }, 2);
        Assert.All(mats, m => Assert.Equal("flash", m.Shader.Text));

        stage.Host.RunFrames(1);
        Assert.All(mats, m => Assert.Equal("flash", m.Shader.Text));
        stage.Host.RunFrames(1);
        Assert.Equal(new[] { a, b }, mats.Select(m => m.Shader));
    }
}
