/*
 * Checks how content names a type when that type has a field called "type" itself. With "$type"
 * present, that key names the type and "type" is free to set the field; without it, "type" names
 * the type.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Content;

public sealed class ContentTypeKeyTests
{
    [Fact]
    public void DollarType_NamesTheType_AndFreesTypeForAField()
    {
        using var folder = new TempContent()
            .Write("Scenes/T.scene.json", """{ "objects": [ { "name": "A", "components": [ { "$type": "SidedProbe", "type": "Enemy" }, { "type": "SidedProbe" } ] } ] }""")
            .Write("Settings/Sided.asset.json", """{ "$type": "SidedSettings", "type": "Enemy" }""");
        var library = folder.Library();
        var content = library.ReadScene("T");
        Assert.Empty(content.Errors);
        var probes = content.Roots[0].GetComponents<SidedProbe>();
        // The second probe has no "$type", so its "type" was used up as the type name and the
        // field keeps the enum's zero value, Player.
        Assert.Equal([Side.Enemy, Side.Player], probes.Select(p => p.type));
        Assert.Equal(Side.Enemy, library.LoadAsset<SidedSettings>("Settings/Sided")!.type);
    }

    [Fact]
    public void DollarType_ErrorsNameTheKeyUsed()
    {
        using var folder = new TempContent()
            .Write("Scenes/T.scene.json", """{ "objects": [ { "components": [ { "$type": "NoSuchThing", "type": "Enemy" } ] } ] }""");
        var errors = folder.Library().ReadScene("T").Errors.Select(e => e.ToString()).ToList();
        // The whole list is compared, so the leftover "type" entry must not add a second error.
        Assert.Equal(["content/Scenes/T.scene.json: $.objects[0].components[0]['$type']: unknown component type \"NoSuchThing\""], errors);
    }
}
