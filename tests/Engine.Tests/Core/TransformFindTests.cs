/*
 * Checks that FindDescendant searches a whole branch by name, inactive objects included, going
 * down one branch before the next and never matching the object it starts from.
 */
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

public class TransformFindTests
{
    [Fact]
    public void A_descendant_is_found_at_any_depth_hidden_or_not_the_first_branch_first()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var root = rt.CreateObject("Root");
        var panel = rt.CreateObject("Panel", root);
        var card = rt.CreateObject("Card", panel, active: false);
        var deep = rt.CreateObject("Ok", card);
        // Shallower than the match under Card but in a later branch, so a breadth-first search
        // would wrongly pick it.
        var later = rt.CreateObject("Ok", rt.CreateObject("Other", root));
        rt.CreateObject("Ok", rt.CreateObject("Outside"));

        Assert.Same(deep.Transform, root.Transform.FindDescendant("Ok"));
        Assert.Same(later.Transform, root.Transform.Find("Other")!.FindDescendant("Ok"));
        Assert.Null(root.Transform.FindDescendant("Root"));
        Assert.Null(root.Transform.FindDescendant("Missing"));

        rt.Destroy(card);
        t.Step();
        Assert.Same(later.Transform, root.Transform.FindDescendant("Ok"));
    }
}
