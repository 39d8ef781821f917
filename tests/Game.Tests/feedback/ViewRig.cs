using System.Numerics;
using Slingsong.Engine;

namespace Slingsong.Game.Tests.Feedback;

/// <summary>The main camera of the level scene: 20 units tall, 11.25 across on the default 540×960 screen.</summary>
internal static class ViewRig
{
    public const float HalfWidth = 10f * 540f / 960f;

    public static SceneObject MainCamera(GameFixture f, float y = 0f)
    {
        var o = f.Runtime.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0f, y, -10f);
        o.AddBehaviour<Camera>().orthographicSize = 10f;
        return o;
    }
}
