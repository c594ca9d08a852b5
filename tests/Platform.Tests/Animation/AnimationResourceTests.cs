/*
 * Checks animation set up from resource files: a prefab that configures a PanelTween and an
 * Animator, and controllers that are malformed or missing. The constructor writes the JSON files
 * under the test's data folder and makes that folder the resource root, so the tests load by path
 * without the extension. Engine steps then move both components on, and problems are read back
 * from the log.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Runtime;
using Platform.Templates;
using Res = Platform.Resources.Resources;

namespace Platform.Tests.Animation;

[Collection("runtime")]
public sealed class AnimationResourceTests : RuntimeTest
{
    public AnimationResourceTests()
    {
        var root = Path.Combine(DataDir, "resources");
        Directory.CreateDirectory(root);
        Res.SetRoot(root);
        TestFiles.Write(root, "Animators/Badge.json", """
            { "parameters": [ { "name": "Pop", "type": "trigger" } ],
              "states": [ { "name": "Idle" },
                          { "name": "Pop", "clip": { "curves": [ { "path": "Star", "property": "rotation",
                              "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 } ] } ] } } ],
              "transitions": [ { "from": "*", "to": "Pop", "conditions": [ { "parameter": "Pop" } ] } ] }
            """);
        // The only key has a time but no value, so the loader has one flaw to name.
        TestFiles.Write(root, "Animators/Broken.json", """
            { "states": [ { "name": "A", "clip": { "curves": [ { "property": "alpha", "keys": [ { "time": 0 } ] } ] } } ] }
            """);
        // The tween's target refers to the child Body, which can only be bound once the children
        // exist. The curve path Star in the controller likewise names a child here.
        TestFiles.Write(root, "Prefabs/Badge.json", """
            { "name": "Badge", "rect": {},
              "components": [
                { "type": "PanelTween", "target": { "ref": "Body" }, "move": true, "closedOffset": [0, -50],
                  "openEase": "OutCubic", "duration": 0.2 },
                { "type": "Animator", "controllerPath": "Animators/Badge" } ],
              "children": [ { "name": "Body", "rect": {} }, { "name": "Star", "rect": {} } ] }
            """);
    }

    [Fact]
    public void TemplatesSetThePanelTweenAndTheAnimatorsController()
    {
        var badge = TemplateLibrary.Instantiate("Prefabs/Badge")!;
        var tween = badge.GetComponent<PanelTween>()!;
        var animator = badge.GetComponent<Animator>()!;
        Assert.Equal(Ease.OutCubic, tween.OpenEase);
        Assert.Equal("Body", tween.Target!.SceneObject.Name);
        Assert.Equal("Idle", animator.CurrentStateName);

        tween.SetState(PanelState.Closed);
        tween.Toggle();
        // Toggling starts the opening but moves nothing until a step, so the target is still at
        // the closed offset.
        Assert.Equal(new Vector2(0, -50), tween.Target.AnchoredPosition);
        animator.SetTrigger("Pop");
        Engine.Step(3, 0.1f);
        Assert.Equal(Vector2.Zero, tween.Target.AnchoredPosition);
        // The first step enters Pop at time 0 and the next two bring it to 0.2 s: 90 * 0.2 / 0.5 =
        // 36 degrees.
        Assert.Equal(36f, badge.Transform.Find("Star")!.LocalRotation, 3);
    }

    [Fact]
    public void AMissingOrMalformedControllerIsLoggedWithTheMemberAndTheAnimatorStaysIdle()
    {
        Assert.Null(AnimatorController.Load("Animators/Broken"));
        Assert.True(Log.Contains("Animator controller 'Animators/Broken' is malformed: states[0].clip.curves[0].keys[0].value", LogLevel.Error));

        var animator = new SceneObject("x").AddComponent<Animator>();
        animator.ControllerPath = "Animators/Missing";
        animator.SetTrigger("Pop");
        Engine.Step(2);
        Assert.Equal("", animator.CurrentStateName);
        // The path is tried once: neither the trigger nor the two steps log the failure again.
        Assert.Equal(1, Log.Count("Animator controller 'Animators/Missing' was not found"));
    }
}
