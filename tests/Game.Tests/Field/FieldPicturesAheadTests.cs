using System;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>
/// Where a window draws, a scene's pictures are painted on a worker once it has arrived, so that a
/// panel opening later does not paint on the frame it first shows: the inspection's pictures are
/// swapped in when their panel opens, and must be among them.
/// </summary>
[Collection("engine statics")]
public sealed class FieldPicturesAheadTests : FieldFixture
{
    [Fact]
    public async System.Threading.Tasks.Task The_garments_by_level_and_the_glove_surfaces_are_painted_ahead()
    {
        OpenField();
        var chooser = Logic.SuitInspectPanel!.GetComponentInChildren<ChosenClothingPicture>(true)!;
        var swappedIn = chooser.byLevel.Select(s => s!.texture)
            .Concat(Logic.Insp_PPE_Gloves00_Textures).Concat(Logic.Insp_PPE_Gloves2_Textures).Concat(Logic.Insp_PPE_GlovesClass2_Textures)
            .Select(t => t!).ToArray();
        Assert.Equal(9, swappedIn.Length);
        Assert.All(swappedIn, t => Assert.Equal(0, t.heldBytes));

        await StandInEngine.PaintAhead(Engine).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.All(swappedIn, t => Assert.True(t.heldBytes > 0, $"'{t.name}' was not painted ahead"));
    }
}
