using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Rendering;

public class ProceduralTexturesTests
{
    [Fact]
    public async Task Textures_asked_for_from_many_threads_at_once_are_made_once_and_shared()
    {
        var warm = ProceduralTextures.PrewarmInBackground();
        var seen = new Texture2D[16];
        Parallel.For(0, seen.Length, i => seen[i] = i % 2 == 0 ? ProceduralTextures.Wood() : ProceduralTextures.NightSky());
        await warm;

        Assert.All(seen.Where((_, i) => i % 2 == 0), t => Assert.Same(ProceduralTextures.Wood(), t));
        Assert.All(seen.Where((_, i) => i % 2 == 1), t => Assert.Same(ProceduralTextures.NightSky(), t));
        // Made whole: the generated picture, not a blank one caught halfway.
        Assert.Contains(ProceduralTextures.Wood().Pixels.Where((_, i) => i % 4 == 0), b => b > 20);
    }
}
