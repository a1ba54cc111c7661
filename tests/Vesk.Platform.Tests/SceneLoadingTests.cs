/*
 * Builds small game scenes from YAML text and checks what the headless game does with them,
 * without a window. The YAML goes into a temporary resource folder, HeadlessGame is pointed at
 * that folder's root, and Boot(0) has to run before objects can be looked up, tapped or stepped.
 * One test follows a good scene from tree to layout to tap; the other feeds in faulty scenes and
 * reads the log.
 */
using System.Numerics;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

public class SceneLoadingTests
{
    private const string ButtonScene = """
        objects:
          - name: Canvas
            components: [Canvas]
            children:
              - name: Panel
                rect: { anchor: center, size: [400, 200], pos: [0, 100] }
                components:
                  - Image: { color: "#336699" }
                  - Button: {}
                children:
                  - name: Label
                    rect: stretch
                    components:
                      - Text: { value: "はい", fontSize: 40, alignment: MiddleCenter }
              - name: Hidden
                active: false
                rect: { anchor: center, size: [640, 1136] }
                components: [Image]
        """;

    [Fact]
    public void Scene_file_builds_the_tree_and_a_tap_reaches_the_button()
    {
        using var res = new ResourceFolder("Start").Scene("Start", ButtonScene);
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        var panel = game.Get("Canvas/Panel");
        Assert.Equal(new Vector2(400, 200), panel.Rect!.Size);
        // The panel is anchored to the centre of a 640 x 1136 canvas, which is (320, 568); its pos
        // of [0, 100] then adds 100 to y, giving (320, 668).
        Assert.Equal(new Vector2(320, 568 + 100), panel.CanvasCenter);
        Assert.Equal("はい", game.Get("Canvas/Panel/Label").GetComponent<Text>()!.Value);

        var clicks = 0;
        panel.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        game.Tap("Canvas/Panel");
        Assert.Equal(1, clicks);

        // Inactive objects take no taps; an active full-screen image over the button does.
        game.Get("Canvas/Hidden").SetActive(true);
        // Hidden follows Panel among the Canvas children and is as large as the canvas, so the
        // same tap now lands on it and the count stays at 1.
        game.Tap("Canvas/Panel");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each row pairs a faulty scene with a fragment that one log line must contain. Syntax errors
    /// are recognised by the file name, the others by the name or value at fault.
    /// </summary>
    [Theory]
    [InlineData("objects: [ { name: A, components: [NoSuchThing] } ]", "unknown component type 'NoSuchThing'")]
    [InlineData("objects: [ { name: A, components: [ { Image: { sprite: Title/missing } } ] } ]", "picture not found: Title/missing")]
    [InlineData("objects: [ { name: A, rect: { size: [1] } } ]", "expected 2 numbers")]
    [InlineData("objects: [ { name: A\n", "Start.yaml")]
    [InlineData("objects: [ { name: A, template: Title/Prefabs/Nope } ]", "template not found: Title/Prefabs/Nope")]
    [InlineData("objects: [ { name: A, template: Title/Prefabs/Broken } ]", "template cannot be read")]
    [InlineData("objects: [ { name: A, template: Title/Prefabs/Loop } ]", "templates nest too deeply at Title/Prefabs/Loop")]
    public void Bad_scene_data_is_logged_with_its_place_and_the_game_goes_on(string yaml, string expected)
    {
        // Both templates are written for every row, though only the last two use them. Broken has
        // an unclosed bracket; Loop lists itself as a child, so only a depth limit can end its
        // loading.
        using var res = new ResourceFolder("Start").Scene("Start", yaml)
            .Write("Title/Prefabs/Broken.yaml", "root:\n  name: [unclosed\n")
            .Write("Title/Prefabs/Loop.yaml", "root: { name: L, children: [ { template: Title/Prefabs/Loop } ] }\n");
        using var game = new HeadlessGame(res.Root);
        game.Boot(0);
        game.Step(3);
        Assert.Contains(game.LogLines, l => l.Contains(expected));
        // Logging alone is not enough: after three frames the active scene must still have root
        // objects.
        Assert.NotEmpty(game.Runtime.Scenes.ActiveScene.Roots);
    }
}
