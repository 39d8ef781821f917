using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Feedback;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// The travelling particle bounds and the shipped elements: the bounds meet
/// the platforms' layers (9, 11 and 12) and nothing else, so every element's
/// idle effect that the first bound switched off comes back on as the view
/// rises to it, and no hidden effect is shown on the way.
/// </summary>
public sealed class ParticleHolderTemplatesTests : IDisposable
{
    private const int BoundLayer = 14;
    private readonly Runtime _runtime = new(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
    private readonly LevelContent _content;
    private readonly SceneObject _camera;

    public ParticleHolderTemplatesTests()
    {
        _runtime.Screen.Width = 540;
        _runtime.Screen.Height = 960;
        for (var layer = 0; layer < 32; layer++) _runtime.Layers.SetIgnore(BoundLayer, layer, layer is not (9 or 11 or 12));
        SceneObject camera = null!;
        _runtime.Assemble(() =>
        {
            camera = _runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddBehaviour<Camera>().orthographicSize = 10f;
        });
        _camera = camera;
        _content = LevelContent.Load(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData("Platform_M")]
    [InlineData("P_Jump")]
    [InlineData("P_Shield")]
    [InlineData("Thorn_Under_L")]
    [InlineData("Hammer_M")]
    [InlineData("Platform_Slide")]
    [InlineData("Platform_Lift")]
    [InlineData("Platform_Spin")]
    [InlineData("Platform_Electric")]
    [InlineData("Mine_Platform_Left")]
    public void Effects_switched_off_at_the_start_come_back_as_the_view_rises_to_them(string template)
    {
        // More than the 13 holders that keep their effects, far above the view.
        var copies = Enumerable.Range(0, 20).Select(i => _runtime.Spawn(_content.Templates[template], new Vector3(0f, 40f + 6f * i, 0f), Quaternion.Identity)).ToList();
        ParticlesBound.CreatePair(_runtime, _camera, BoundLayer);
        _runtime.RunFrame(1f / 60f);
        Assert.Contains(copies, c => !Effect(c).ActiveSelf);

        // Rise at 12 units a second until the top copy is in the middle of the view.
        var top = 40f + 6f * 19;
        while (_camera.Transform.Position.Y < top)
        {
            var p = _camera.Transform.Position;
            _camera.Transform.Position = p with { Y = p.Y + 0.2f };
            _runtime.RunFrame(1f / 60f);
        }

        foreach (var c in copies.Where(c => c.Transform.Position.Y > top - 8f))
            Assert.True(Effect(c).ActiveSelf, $"{template} at {c.Transform.Position.Y} stays dark");
        Assert.All(copies, c => Assert.All(ElementTemplatesTests.SelfAndDescendants(c).Where(o => o.Name is "StrikeFx" or "BreakFx" or "Burst"),
            o => Assert.False(o.ActiveSelf, $"{o.Name} of {template} went off without a hit")));
    }

    private static SceneObject Effect(SceneObject copy) =>
        ElementTemplatesTests.SelfAndDescendants(copy).First(o => o.Tag == ParticlesBound.ParticleHolderTag).Children[0];
}
