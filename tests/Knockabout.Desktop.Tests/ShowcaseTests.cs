/*
 * Starts the game host headless with the showcase switched on and checks the scene that its JSON
 * content file produces. The first test uses the default content and expects a clean log, a
 * camera, a sky, one label and the figure with its meshes. The two theories write faulty JSON into
 * a temporary content folder, start a host on it and read the result from the engine's log and
 * scene roots. The build happens during Start, so the file must be in place, and any log handler
 * attached, before that call.
 */
using System.Numerics;
using Knockabout.Game;
using Knockabout.Game.Core;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform.Rendering;

namespace Knockabout.Desktop.Tests;

public class ShowcaseTests
{
    [Fact]
    public void Boot_BuildsTheShowcaseFromContent()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        host.Start();
        var world = RenderWorld.Of(host.Engine);

        Assert.Equal(0, host.Engine.Log.ErrorCount);
        var camera = world.ActiveCamera;
        Assert.NotNull(camera);
        Assert.NotNull(world.ActiveSky);
        var label = Assert.Single(world.Labels);
        Assert.Equal("Buddy", label.Text); // the figure's name tag
        // A set folds repeated kinds together, so the check below asks which shapes occur and not
        // how often.
        var kinds = world.Renderers.Select(r => r.Mesh!.Kind).ToHashSet();
        // Superset takes the required set first: further mesh kinds may appear in the scene, but
        // these four must.
        Assert.Superset(new HashSet<MeshKind> { MeshKind.Box, MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder }, kinds);
        // the figure's parts sit under it, and the island receives the shadows
        var figure = host.Engine.Scenes.Active.Roots.Single(o => o.Name == "Figure");
        Assert.True(figure.GetComponentsInChildren<MeshRenderer>().Count >= 6);
        Assert.Contains(world.Renderers, r => r.Name == "Grass" && r.ReceiveShadow && !r.CastShadow);
        // everything the camera is pointed at is in front of it and on screen
        var centre = camera!.WorldToScreen(Vector3.Zero, host.Engine.Screen);
        // Only the world origin is projected. Z is tested along with X and Y because a point
        // behind a camera can still project to coordinates inside the window.
        Assert.True(centre.Z > 0 && centre.X > 0 && centre.X < host.Engine.Screen.Width && centre.Y > 0 && centre.Y < host.Engine.Screen.Height, centre.ToString());
    }

    /// <summary>
    /// Each case breaks one field, and the expected text gives the zero-based path to it: a bad
    /// shape in the first child of the first object reads objects[0].children[0].shape. The button
    /// cases also tell a target that does not exist ('Nobody') from one that exists but lacks the
    /// needed component ('A' has no Label).
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "shape": "box", "color": "#12" } ] }""", "showcase.json: objects[0].color: '#12' is not a colour")]
    [InlineData("""{ "objects": [ { "children": [ { "shape": "cone" } ] } ] }""", "showcase.json: objects[0].children[0].shape: 'cone' is not one of")]
    [InlineData("""{ "camera": { "position": [1, 2] } }""", "showcase.json: camera.position: must be a list of 3 numbers")]
    [InlineData("""{ "sky": { "fog": "yes" } }""", "showcase.json: sky.fog: must be true or false")]
    [InlineData("""{ "objects": { } }""", "showcase.json: objects: must be a list")]
    [InlineData("""{ "labels": [ { "text": 5 } ] }""", "showcase.json: labels[0].text: must be text")]
    [InlineData("""{ "ui": { "elements": [ { "children": [ { "image": { "type": "tiled" } } ] } ] } }""", "showcase.json: ui.elements[0].children[0].image.type: 'tiled' is not one of simple, sliced, filled")]
    [InlineData("""{ "ui": { "elements": [ { "image": {}, "button": { "onClick": [ { "action": "spin", "target": "Nobody" } ] } } ] } }""", "showcase.json: ui.elements[0].button.onClick[0].target: 'Nobody' names no object")]
    [InlineData("""{ "ui": { "elements": [ { "image": {}, "button": { "onClick": [ { "action": "jump" } ] } } ] } }""", "showcase.json: ui.elements[0].button.onClick[0].action: 'jump' is not one of spin, count, fill")]
    [InlineData("""{ "ui": { "elements": [ { "name": "A", "image": {}, "button": { "onClick": [ { "action": "count", "target": "A" } ] } } ] } }""", "showcase.json: ui.elements[0].button.onClick[0].target: 'A' has no Label")]
    [InlineData("""{ "ui": { "elements": [ { "joystick": { "handle": "Knob" } } ] } }""", "showcase.json: ui.elements[0].joystick.handle: 'Knob' is not a child")]
    public void Build_LogsTheFileAndField_WhenTheFileIsWrong(string json, string expected)
    {
        // The GUID gives each case its own folder, so cases and parallel runs cannot read or
        // delete each other's file.
        var content = Path.Combine(Path.GetTempPath(), "knockabout-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            File.WriteAllText(Path.Combine(content, Showcase.FileName), json);
            using var host = GameHost.CreateHeadless(showcase: true, contentRoot: content);
            var errors = new List<string>();
            host.Engine.Log.Logged += e => errors.Add(e.Message);

            host.Start();

            Assert.Equal(1, host.Engine.Log.ErrorCount);
            // The filter must leave exactly one message. One that starts with "Data folder" is
            // dropped even if it contains the word "showcase", as a path in it might. The expected
            // text only has to be contained, so the message may go on after it.
            Assert.Contains(expected, Assert.Single(errors, m => m.Contains("showcase", StringComparison.Ordinal) && !m.StartsWith("Data folder", StringComparison.Ordinal)));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this recursive
            // delete runs.
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Both files hold a valid part named Tower beside the faulty one: a box listed before a bad
    /// label, and a UI root around a bad button action. Tower may not stay behind in either case.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Tower", "shape": "box" } ], "labels": [ { "text": 5 } ] }""")]
    [InlineData("""{ "ui": { "name": "Tower", "elements": [ { "image": {}, "button": { "onClick": [ { "action": "spin", "target": "Nobody" } ] } } ] } }""")]
    public void Build_LeavesTheSceneEmpty_WhenAnyPartOfTheFileIsWrong(string json)
    {
        var content = Path.Combine(Path.GetTempPath(), "knockabout-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            File.WriteAllText(Path.Combine(content, Showcase.FileName), json);
            using var host = GameHost.CreateHeadless(showcase: true, contentRoot: content);

            host.Start();

            // Shows that the file was read and rejected; a build that never ran would leave no
            // Tower either.
            Assert.Equal(1, host.Engine.Log.ErrorCount);
            Assert.DoesNotContain(host.Engine.Scenes.Active.Roots, o => o.Name == "Tower");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
