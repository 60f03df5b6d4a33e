/*
 * Checks that a scene reference to a component type is validated against the object it names:
 * VideoPlayer.TargetCamera accepts an object with a Camera and refuses one without.
 */
using Stagehand.Rendering;
using Stagehand.Tests.Support;
using Stagehand.Video;

namespace Stagehand.Tests.Video;

public sealed class TargetCameraBindingTests
{
    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the single and double braces
    /// of the JSON stay literal.
    /// </summary>
    private static string Scene(string target) => $$$"""
        {"objects": [
          {"name": "Main Camera", "id": "camera", "components": [{"type": "Camera"}]},
          {"name": "Lamp", "id": "lamp"},
          {"name": "Screen", "components": [{"type": "VideoPlayer", "TargetCamera": {"ref": "{{{target}}}"}}]}
        ]}
        """;

    [Fact]
    public void A_player_names_the_camera_it_covers_and_a_reference_to_anything_else_is_refused()
    {
        using var session = new TestSession();
        session.Content.Write("Scenes/Good.scene.json", Scene("camera")).Write("Scenes/Bad.scene.json", Scene("lamp"));

        // Exactly one error also proves that the good scene passes.
        var error = Assert.Single(session.Runtime.Content.ValidateAll());
        Assert.Equal(("Scenes/Bad.scene.json", "$.objects[2].components[0].TargetCamera"), (error.File, error.JsonPath));
        Assert.Contains("has no Camera", error.Message, StringComparison.Ordinal);

        session.Runtime.Scenes.LoadScene("Good");
        var player = session.Runtime.Scenes.Find("Screen")!.GetComponent<VideoPlayer>()!;
        // The reference names the object's id, but the property receives the Camera component on
        // it.
        Assert.Same(session.Runtime.Scenes.Find("Main Camera")!.GetComponent<Camera>(), player.TargetCamera);
    }
}
