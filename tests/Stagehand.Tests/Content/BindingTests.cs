/*
 * Writes small JSON documents into a session's content folder, loads them through the scene
 * manager or the content store, and compares the resulting objects with what the JSON said. The
 * tests go from single field values to template instances with overrides, collections stored as
 * fields, and assets that refer to each other. A test writes its documents first and loads them
 * afterwards, since the load is what reads and binds them. Failed loads show up as null, with the
 * reason in the session's log or in a list of ContentError passed to the load.
 */
using System.Numerics;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Tests.Scenes;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Content;

public class BindingTests
{
    /// <summary>
    /// The Subject object carries a JSON value for each field of AllKinds, so a field added to that
    /// class needs a value in this scene and an assertion below before it is covered. The values
    /// differ from the fields' defaults, because a value equal to the default would pass even if
    /// binding skipped it.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_binds_to_its_field()
    {
        using var session = new TestSession();
        session.Content
            .Write("Data/Hello.asset.json", """{ "type": "Note", "Text": "hello" }""")
            .Write("Templates/Box.template.json", """{ "name": "Box", "components": [ { "type": "Holder", "Value": 8 } ] }""")
            .Write("Scenes/Kinds.scene.json", """
            {
              "objects": [
                {
                  "name": "Subject", "layer": "Interaction",
                  "transform": { "position": [1, 2], "rotation": 90, "scale": 2 },
                  "components": [ {
                    "type": "AllKinds",
                    "Count": -4, "Big": 9000000000, "Speed": 1.5, "Precise": 0.125, "Flag": true, "Title": "t",
                    "Mood": "Angry", "Sides": "Left|Right", "Size": [3, 4], "Offset": [1, 2, 3], "Tint": "#FF800040",
                    "Turn": [0, 0, 90], "Area": [0, 0, 10, 20], "Maybe": null,
                    "Numbers": [1, 2, 3], "Words": ["a", "b"], "Scores": { "x": 1, "y": 2 },
                    "Record": { "Name": "r", "Weight": 2 }, "Steps": [ { "Name": "s1" }, { "Name": "s2", "Weight": 5 } ],
                    "Span": { "Min": -1, "Max": 1 }, "Shape": { "type": "Circle", "Radius": 0.5 },
                    "Other": { "ref": "holder" }, "OtherHolder": { "ref": "holder", "component": "Holder" },
                    "Data": { "asset": "Data/Hello" }, "FromTemplate": { "asset": "Templates/Box" },
                    "_secret": 11, "Label": "lbl", "Enabled": false
                  } ]
                },
                { "name": "HolderObject", "id": "holder", "components": [ { "type": "Holder", "Value": 1 } ] }
              ]
            }
            """);

        var scene = session.Runtime.Scenes.LoadScene("Kinds");
        // A failed load gives null here while its reasons go to the log, so the log becomes the
        // failure message.
        Assert.True(scene is not null, string.Join("\n", session.Runtime.LogBook.Entries));
        var subject = scene.RootObjects[0];
        var k = subject.GetComponent<AllKinds>()!;

        // The JSON names the layer and the object holds its number: "Interaction" is 3.
        Assert.Equal(3, subject.Layer);
        // Shorthand forms are covered here: two position numbers leave Z at 0, a single rotation
        // number is degrees about Z, and a single scale number fills all three axes.
        Assert.Equal(new Vector3(1, 2, 0), subject.Transform.LocalPosition);
        Assert.Equal(90f, subject.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2), subject.Transform.LocalScale);
        // Big is 9,000,000,000, above the int limit of 2,147,483,647, so reading it through an int
        // would fail. 1.5 and 0.125 are exact in binary, which allows comparison without a
        // tolerance.
        Assert.Equal((-4, 9_000_000_000L, 1.5f, 0.125, true, "t"), (k.Count, k.Big, k.Speed, k.Precise, k.Flag, k.Title));
        // "Left|Right" combines the flags 1 and 2 into 3.
        Assert.Equal((Mood.Angry, Sides.Left | Sides.Right), (k.Mood, k.Sides));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3)), (k.Size, k.Offset));
        // The eight hex digits are read in pairs as red, green, blue and alpha: FF is 255, 80 is
        // 128, 00 is 0 and 40 is 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), k.Tint);
        // Three numbers for a Quaternion field are Euler angles in degrees. The round trip through
        // the quaternion loses a little precision, hence three decimals.
        Assert.Equal(90f, MathUtil.ToEulerDegrees(k.Turn).Z, 3);
        Assert.Equal(new Rect(0, 0, 10, 20), k.Area);
        // Maybe starts at 3, so null here proves that a JSON null is assigned and not skipped.
        Assert.Null(k.Maybe);
        Assert.Equal([1, 2, 3], k.Numbers);
        Assert.Equal(["a", "b"], k.Words);
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 }, k.Scores);
        Assert.Equal(("r", 2), (k.Record!.Name, k.Record.Weight));
        // The first step gives no Weight and keeps the field's default, 0.
        Assert.Equal(["s1:0", "s2:5"], k.Steps.Select(s => $"{s.Name}:{s.Weight}"));
        Assert.Equal((-1f, 1f), (k.Span.Min, k.Span.Max));
        // Shape is abstract, so the "type" key inside the value picks the class to create; IsType
        // demands exactly Circle.
        Assert.Equal(0.5f, Assert.IsType<Circle>(k.Shape).Radius);
        var holderObject = scene.RootObjects[1];
        // HolderObject comes after Subject in the document, so references must also resolve
        // forwards. The same id yields the object for a GameObject field and its component for a
        // Holder field.
        Assert.Same(holderObject, k.Other);
        Assert.Same(holderObject.GetComponent<Holder>(), k.OtherHolder);
        Assert.Equal("hello", k.Data!.Text);
        // Loading by path returns the very instance the scene was given, so a change to a loaded
        // asset is seen by all its holders.
        Assert.Same(k.Data, session.Runtime.Content.Load<Note>("Data/Hello"));
        Assert.Equal(8, k.FromTemplate!.Value);
        // A component field pointing at a template receives the component on the template's own
        // root, not on a copy, so its object is still a template and inactive.
        Assert.True(k.FromTemplate.GameObject.IsTemplate);
        Assert.False(k.FromTemplate.GameObject.ActiveInHierarchy);
        // Non-public storage binds when marked with SerializeField: the private field under
        // "_secret", the property's backing field under the property's name.
        Assert.Equal((11, "lbl"), (k.Secret, k.Label));
        Assert.False(k.Enabled);
        Assert.False(k.IsActiveAndEnabled);
    }

    [Fact]
    public void Template_instances_take_their_set_overrides_and_leave_the_template_alone()
    {
        using var session = new TestSession();
        session.Content
            .Write("Templates/Card.template.json", """
                {
                  "name": "Card",
                  "components": [ { "type": "Holder", "Value": 1 } ],
                  "children": [ { "name": "Face", "components": [ { "type": "AllKinds", "Title": "blank" } ] } ]
                }
                """)
            .Write("Scenes/Table.scene.json", """
                {
                  "objects": [
                    { "template": "Templates/Card", "name": "Ace", "id": "ace",
                      "transform": { "position": [5, 0, 0] },
                      "set": { "Holder": { "Value": 5 }, "Face:AllKinds": { "Title": "ace", "Other": { "ref": "plain" } } } },
                    { "template": "Templates/Card" },
                    { "name": "Plain", "id": "plain",
                      "components": [ { "type": "AllKinds", "OtherHolder": { "ref": "ace", "component": "Holder" }, "Other": { "ref": "ace/Face" } } ] }
                  ]
                }
                """);

        var scene = session.Runtime.Scenes.LoadScene("Table")!;
        var (ace, plainCard, plain) = (scene.RootObjects[0], scene.RootObjects[1], scene.RootObjects[2]);

        Assert.Equal("Ace", ace.Name);
        Assert.Equal(new Vector3(5, 0, 0), ace.Transform.LocalPosition);
        // In "set", a bare type name addresses a component on the instance's root, while
        // "Face:AllKinds" addresses one on the child Face.
        Assert.Equal(5, ace.GetComponent<Holder>()!.Value);
        var face = ace.Transform.Find("Face")!.GameObject.GetComponent<AllKinds>()!;
        Assert.Equal("ace", face.Title);
        // An override may hold a reference to a scene object, even one declared later.
        Assert.Same(plain, face.Other);
        // The second instance overrides nothing and shows the template's values, so the changes
        // made to Ace did not leak into it.
        Assert.Equal("Card", plainCard.Name);
        Assert.Equal(1, plainCard.GetComponent<Holder>()!.Value);
        Assert.Equal("blank", plainCard.Transform.Find("Face")!.GameObject.GetComponent<AllKinds>()!.Title);
        // References also reach into instances: "ace" is the id given in the scene, and "ace/Face"
        // goes on to the child of that name.
        Assert.Same(ace.GetComponent<Holder>(), plain.GetComponent<AllKinds>()!.OtherHolder);
        Assert.Same(ace.Transform.Find("Face")!.GameObject, plain.GetComponent<AllKinds>()!.Other);
        Assert.True(ace.ActiveInHierarchy);

        // The template is read after both instances exist; a Value of 1 instead of 5 shows that
        // overrides went to the copy.
        var template = session.Runtime.Content.Load<GameObject>("Templates/Card")!;
        Assert.Equal(1, template.GetComponent<Holder>()!.Value);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void A_collection_marked_as_authored_by_its_fields_binds_them_and_an_unmarked_one_is_an_error()
    {
        using var session = new TestSession();
        session.Content
            .Write("Data/Marked.asset.json", """{ "type": "TableHolder", "Marked": { "_values": [4, 5, 6], "Count": 3 } }""")
            .Write("Data/Unmarked.asset.json", """{ "type": "TableHolder", "Unmarked": { "Count": 3 } }""");

        var marked = session.Runtime.Content.Load<TableHolder>("Data/Marked")!;

        // Comparing enumerates PairTable, which yields its private _values, so this checks that
        // field. Count is a separate plain field, bound on its own.
        Assert.Equal([4, 5, 6], marked.Marked!);
        Assert.Equal(3, marked.Marked!.Count);
        // One field that cannot be authored fails the whole asset, not just that field.
        Assert.Null(session.Runtime.Content.Load<TableHolder>("Data/Unmarked"));
        Assert.True(session.Runtime.LogBook.Contains("$.Unmarked: fields of type PlainTable cannot be authored"));
    }

    [Fact]
    public void Data_assets_may_refer_to_each_other_and_load_once()
    {
        using var session = new TestSession();
        session.Content
            .Write("Data/A.asset.json", """{ "type": "Note", "Text": "a", "Next": { "asset": "Data/B" } }""")
            .Write("Data/B.asset.json", """{ "type": "Note", "Text": "b", "Next": { "asset": "Data/A" } }""")
            .Write("Resources/Greeting.asset.json", """{ "type": "Note", "Text": "hi" }""");

        var a = session.Runtime.Content.Load<Note>("Data/A")!;

        Assert.Equal("b", a.Next!.Text);
        // B refers back to A while A is still being loaded, so A has to be findable before its own
        // fields are finished; otherwise the cycle would never end or would create a second A.
        Assert.Same(a, a.Next.Next);
        Assert.Same(a.Next, session.Runtime.Content.Load<Note>("Data/B"));
        Assert.Same(a, session.Runtime.Content.Load<DataAsset>("Data/A"));
        // OnLoaded ran once per asset although both have been requested again by path above.
        Assert.Equal((1, 1), (a.LoadedCalls, a.Next.LoadedCalls));
        // AssetPath is the path without ".asset.json", and Name is its last segment.
        Assert.Equal(("A", "Data/A"), (a.Name, a.AssetPath));
        // Resources.Load takes a path relative to the Resources folder.
        Assert.Equal("hi", Resources.Load<Note>("Greeting")!.Text);
    }

    [Fact]
    public void An_asset_that_refers_to_a_broken_one_is_not_kept_holding_it()
    {
        using var session = new TestSession();
        session.Content
            .Write("Data/A.asset.json", """{ "type": "Note", "Next": { "asset": "Data/B" }, "Typo": 1 }""")
            .Write("Data/B.asset.json", """{ "type": "Note", "Text": "b", "Next": { "asset": "Data/A" } }""");

        // Loading A pulls in B, which points back at A, and then A fails on 'Typo'. B has no fault
        // of its own, but keeping it would leave a usable asset holding a rejected one, so the
        // direct load of B must fail too.
        Assert.Null(session.Runtime.Content.Load<Note>("Data/A"));
        Assert.Null(session.Runtime.Content.Load<Note>("Data/B"));
        Assert.True(session.Runtime.LogBook.Contains("unknown field 'Typo'"));
    }

    [Fact]
    public void Loading_an_asset_as_the_wrong_type_is_an_error_naming_the_file()
    {
        using var session = new TestSession();
        session.Content.Write("Data/A.asset.json", """{ "type": "Note" }""");
        var errors = new List<ContentError>();

        // The overload with a list hands its errors to the caller; the generic one just returns
        // null.
        Assert.Null(session.Runtime.Content.Load(typeof(GameObject), "Data/A", errors));
        Assert.Null(session.Runtime.Content.Load<Holder>("Data/A"));

        // File is the path as requested, without an extension.
        Assert.Contains(errors, e => e.File == "Data/A" && e.Message.Contains("no GameObject found"));
    }
}
