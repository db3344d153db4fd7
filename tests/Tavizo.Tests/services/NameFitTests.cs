/*
 * Checks how NameFit.Fit shortens a player name to the room of VornDecoder.ShownNameEms.
 */
using Tavizo.Services;

namespace Tavizo.Tests.Services;

public class NameFitTests
{
    /// <summary>
    /// Names that fit, the empty one included, come back unchanged. Room is used by width, not
    /// count: ten letters of Bartholomew stay before the ellipsis, but only six W.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Bartholomew", "Bartholomew")]
    [InlineData("Bartholomew Featherstonehaugh", "Bartholome…")]
    [InlineData("WWWWWWWWWWWW", "WWWWWW…")]
    [InlineData("山田太郎", "山田太郎")]
    [InlineData("山田太郎山田太郎山田", "山田太郎山田…")]
    // A letter keeps its marks, and a character outside the basic plane stays whole.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301…")]
    [InlineData("𠀀𠀀𠀀𠀀𠀀𠀀𠀀𠀀𠀀", "𠀀𠀀𠀀𠀀𠀀𠀀…")]
    [InlineData("", "")]
    public void A_name_is_cut_between_whole_characters_to_its_room(string name, string shown) =>
        Assert.Equal(shown, NameFit.Fit(name, VornDecoder.ShownNameEms));
}
