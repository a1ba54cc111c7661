/*
 * Builds scenes from YAML in a headless game and checks how templates are instantiated, overridden
 * by path and wired together by relative references. Each test writes its templates and a scene
 * into a resource folder, boots the game on it and then inspects the objects by path. The log
 * counts as a result too: good scenes must leave no scene message, and bad ones must name the file
 * and the fault. A probe component records what its references pointed at when it was built, which
 * makes the order of resolving visible.
 */
using System.Numerics;
using Vesk.Platform.Data;
using Vesk.Platform.Null;
using Vesk.Platform.UI;

namespace Vesk.Platform.Tests;

/// <summary>Records, when its file has been built, what its references point at.</summary>
public sealed class ReferenceProbe : Component
{
    public SceneObject? Target { get; set; }
    public Text? Label { get; set; }
    public string SeenAtBuild { get; private set; } = "";

    /// <summary>
    /// The text is a snapshot: later renames or changed references do not alter it. A reference
    /// that is still null leaves its side of the bar empty.
    /// </summary>
    protected internal override void OnBuilt() => SeenAtBuild = $"{Target?.Path}|{Label?.Value}";
}

public class TemplateCompositionTests
{
    /// <summary>
    /// The probe's type has to be registered before a scene that names it is loaded, and a static
    /// constructor runs before the first test.
    /// </summary>
    static TemplateCompositionTests() => ComponentTypes.Register(typeof(ReferenceProbe).Assembly);

    /// <summary>
    /// The base for most tests here. Its values, such as the font size of 30 and the position [0,
    /// 10], are what the assertions expect to survive or to be replaced.
    /// </summary>
    private const string Window = """
        root:
          name: Window
          rect: { anchor: center, size: [400, 300], pos: [0, 10] }
          components:
            - Image: { color: "#FFFFFF" }
          children:
            - name: Title
              rect: { anchor: top, size: [300, 50] }
              components:
                - Text: { value: "", fontSize: 30, color: "#112233" }
            - name: Body
              rect: stretch
              children:
                - name: Message
                  rect: stretch
                  components:
                    - Text: { value: "default", fontSize: 20 }
            - name: Buttons
              rect: { anchor: bottom, size: [300, 60] }
        """;

    // A template built on another one: it renames, recolours and adds a part.
    private const string Notice = """
        root:
          name: Notice
          template: T/Window
          components:
            - Image: { color: "#FF0000" }
          overrides:
            Title:
              active: false
            Body/Message:
              components:
                - Text: { value: "お知らせ" }
            Buttons:
              children:
                - name: Close
                  rect: { size: [120, 50] }
                  components: [Image]
        """;

    /// <summary>
    /// The game reads from the folder, so callers declare the folder first: using variables are
    /// disposed in reverse order, the game before its files.
    /// </summary>
    private static HeadlessGame Boot(ResourceFolder res)
    {
        var game = new HeadlessGame(res.Root);
        game.Boot(0);
        return game;
    }

    [Fact]
    public void An_instance_changes_its_root_and_its_parts_by_path_and_keeps_the_rest()
    {
        // Ask overrides T/Window directly, while Info goes through T/Notice and so takes two
        // levels of templates. One override path starts with ./ and must work like the plain form.
        using var res = new ResourceFolder("S").Write("T/Window.yaml", Window).Write("T/Notice.yaml", Notice).Scene("S", """
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - name: Ask
                    template: T/Window
                    rect: { pos: [0, 200] }
                    overrides:
                      Title:
                        rect: { size: [360, 60] }
                        components:
                          - Text: { value: "確認" }
                      ./Body/Message:
                        components:
                          - Text: { value: "よろしいですか？" }
                      Buttons:
                        children:
                          - name: Yes
                            rect: { size: [120, 50] }
                            components: [Image, Button]
                  - name: Info
                    template: T/Notice
                    active: false
            """);
        using var game = Boot(res);

        var ask = game.Get("Canvas/Ask");
        // Ask gives only a position, so the size stays 400 by 300 while [0, 10] becomes [0, 200].
        Assert.Equal(new Vector2(400, 300), ask.Rect!.SizeDelta);
        Assert.Equal(new Vector2(0, 200), ask.Rect.AnchoredPosition);
        var title = game.Get("Canvas/Ask/Title");
        Assert.Equal(new Vector2(360, 60), title.Rect!.SizeDelta);
        // The override sets just the size; this pivot still comes from the template's top anchor.
        Assert.Equal(new Vector2(0.5f, 1), title.Rect.Pivot);
        var titleText = title.GetComponent<Text>()!;
        Assert.Equal(("確認", 30f), (titleText.Value, titleText.FontSize));
        // The override's Text is merged into the existing one, keeping its font size, and not
        // added as a second component.
        Assert.Single(title.Components.OfType<Text>());
        Assert.Equal("よろしいですか？", game.Get("Canvas/Ask/Body/Message").GetComponent<Text>()!.Value);
        Assert.NotNull(game.Get("Canvas/Ask/Buttons/Yes").GetComponent<Button>());

        var info = game.Get("Canvas/Info");
        Assert.False(info.ActiveSelf);
        Assert.Equal(Color.TryParseHex("#FF0000", out var red) ? red : default, info.GetComponent<Image>()!.Color);
        Assert.False(game.Get("Canvas/Info/Title").ActiveSelf);
        Assert.Equal("お知らせ", game.Get("Canvas/Info/Body/Message").GetComponent<Text>()!.Value);
        Assert.NotNull(game.Find("Canvas/Info/Buttons/Close"));
        // Overrides change the instance, never the template itself.
        Assert.Equal("default", game.Runtime.Resources.Instantiate("T/Window")!.Find("Body/Message")!.GetComponent<Text>()!.Value);
        Assert.DoesNotContain(game.LogLines, l => l.Contains("[Scene]"));
    }

    [Fact]
    public void References_may_be_relative_to_the_object_that_holds_them()
    {
        // Paths start at the object holding the component: a dot is Bar itself, ./Fill its child
        // and ../Label its sibling, whose Text component is picked for the label. In Second,
        // ../../First/Bar/Fill climbs from Bar to Second, then to Canvas, and goes down into
        // First.
        using var res = new ResourceFolder("S").Write("T/Row.yaml", """
            root:
              name: Row
              rect: { size: [300, 40] }
              children:
                - name: Label
                  rect: stretch
                  components:
                    - Text: { value: "行" }
                - name: Bar
                  rect: stretch
                  components:
                    - Slider: { fillRect: ./Fill }
                    - ReferenceProbe: { target: ., label: ../Label }
                  children:
                    - name: Fill
                      rect: stretch
            """).Scene("S", """
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - name: First
                    template: T/Row
                  - name: Second
                    template: T/Row
                    overrides:
                      Bar:
                        components:
                          - ReferenceProbe: { target: ../../First/Bar/Fill, label: ../Label }
            """);
        using var game = Boot(res);

        // Both rows come from one template, yet each slider must hold the Fill of its own row.
        Assert.Same(game.Get("Canvas/First/Bar/Fill"), game.Get("Canvas/First/Bar").GetComponent<Slider>()!.FillRect);
        Assert.Same(game.Get("Canvas/Second/Bar/Fill"), game.Get("Canvas/Second/Bar").GetComponent<Slider>()!.FillRect);
        var first = game.Get("Canvas/First/Bar").GetComponent<ReferenceProbe>()!;
        Assert.Same(game.Get("Canvas/First/Bar"), first.Target);
        Assert.Same(game.Get("Canvas/First/Label").GetComponent<Text>(), first.Label);
        // The probe saw its references resolved when its template was built (before the instance was renamed).
        Assert.Equal("Canvas/Row/Bar|行", first.SeenAtBuild);
        // The recorded target is the overriding one, so the probe was told again after the
        // override was applied. First already bore its final name by then.
        Assert.Equal("Canvas/First/Bar/Fill|行", game.Get("Canvas/Second/Bar").GetComponent<ReferenceProbe>()!.SeenAtBuild);
        Assert.DoesNotContain(game.LogLines, l => l.Contains("[Scene]"));
    }

    /// <summary>
    /// Each case gives the override text, the file the message must name and the fault. Four steps
    /// up from Canvas/W/Body lead past Canvas, while ./Missing looks for a child that is not there.
    /// </summary>
    [Theory]
    [InlineData("overrides: { Nope/Deeper: { active: false } }", "S.yaml:", "override target 'Nope/Deeper' not found below Canvas/W")]
    [InlineData("overrides: { Title: { name: Other } }", "S.yaml:", "an override cannot change 'name'")]
    [InlineData("overrides: { Body: { components: [ { Slider: { fillRect: ../../../../Gone } } ] } }", "S.yaml:",
        "'../../../../Gone' for Slider.FillRect not found")]
    [InlineData("overrides: { Body: { components: [ { Slider: { fillRect: ./Missing } } ] } }", "S.yaml:",
        "'./Missing' for Slider.FillRect not found")]
    public void Bad_overrides_and_references_are_logged_with_the_file(string overrides, string file, string expected)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // YAML stay as they are.
        using var res = new ResourceFolder("S").Write("T/Window.yaml", Window).Scene("S", $$"""
            objects:
              - name: Canvas
                components: [Canvas]
                children:
                  - { name: W, template: T/Window, {{overrides}} }
            """);
        using var game = Boot(res);
        // One log line must hold both the file and the fault; two separate lines would not do.
        Assert.Contains(game.LogLines, l => l.Contains(file) && l.Contains(expected));
    }
}
