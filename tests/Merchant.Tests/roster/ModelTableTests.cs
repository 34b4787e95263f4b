/*
 * Checks how race, gender and role select a character's figure, and that the three faction
 * backdrops differ. The valid combinations are generated, and each template is judged by the named
 * parts of its Model3D, partly against the template of the other gender. Invalid combinations are
 * tried at three levels: the template lookup, placing a model in the preview, and building one
 * directly.
 */
using Tallora.Merchant.Roster;
using Tallora.Merchant.Tests.Accounts;
using Tallora.Toolkit.Spatial;

namespace Tallora.Merchant.Tests.Roster;

[Collection(LoginScreenState.Name)]
public class ModelTableTests
{
    /// <summary>
    /// Two races, two genders and three roles give twelve rows. Gender 0 reads Male and 1 reads
    /// Female, so Robotic, 1, Hunter expects RoboticFemaleHunter01.
    /// </summary>
    public static TheoryData<string, int, string, string> AllTwelve()
    {
        var data = new TheoryData<string, int, string, string>();
        foreach (var race in new[] { "Human", "Robotic" })
            foreach (var gender in new[] { 0, 1 })
                foreach (var role in new[] { "Warrior", "Mage", "Hunter" })
                    data.Add(race, gender, role, race + (gender == 0 ? "Male" : "Female") + role + "01");
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTwelve))]
    public async Task Each_combination_has_its_own_template_whose_figure_shows_race_gender_and_role(string race, int gender, string role,
        string template)
    {
        await using var s = await RosterSession.StartAsync();
        var creator = s.Creator;
        var element = creator.TemplateFor(race, gender, role);
        Assert.NotNull(element);
        Assert.Equal(template, element!.Name);

        // ToDictionary throws on a repeated key, so this also requires part names to be unique
        // within a figure.
        var parts = element.Require<Model3D>().Parts.ToDictionary(p => p.Name);
        bool robot = race == "Robotic", female = gender == 1;
        // Race: a robot has a glowing visor and metal plating, a human skin and a face.
        Assert.Equal(robot, parts.ContainsKey("Visor"));
        Assert.Equal(!robot, parts.ContainsKey("Nose"));
        Assert.Equal(robot ? SurfaceFinish.Metal : SurfaceFinish.Matte, parts["Head"].Material.Finish);
        // Gender: a woman has long hair (or a robot's crest) and narrower shoulders than the man of her kind.
        Assert.Equal(female, parts.ContainsKey(robot ? "Crest" : "HairFall"));
        // 1 - gender swaps 0 and 1, giving the same race and role in the other gender.
        var counterpart = creator.TemplateFor(race, 1 - gender, role)!.Require<Model3D>().Parts.ToDictionary(p => p.Name);
        float shoulders = Shoulders(parts), other = Shoulders(counterpart);
        // Both comparisons are strict, so equal widths fail for either gender.
        Assert.True(female ? shoulders < other : shoulders > other, $"{template}: shoulders {shoulders} against {other}");
        // Role: sword and shield, staff and robe, or bow and quiver, and nothing of the other roles.
        string[] warrior = ["SwordBlade", "Shield"], mage = ["Staff", "Robe"], hunter = ["BowUpperLimb", "Quiver"];
        // Each piece must be present exactly when its role is the one asked for: a Mage needs
        // Staff and Robe and must lack the other four.
        foreach (var (gear, mine) in new[] { (warrior, role == "Warrior"), (mage, role == "Mage"), (hunter, role == "Hunter") })
            foreach (var name in gear)
                Assert.Equal(mine, parts.ContainsKey(name));
        // The figure stands on the origin and faces the camera, which is in front of it (at a negative z).
        Assert.True(parts.Values.Min(p => p.Position.Y - p.Size.Y / 2) is > -0.05f and < 0.05f);
        Assert.True(parts[robot ? "Visor" : "Nose"].Position.Z < 0);
    }

    /// <summary>
    /// Measures shoulder width by the hands: the distance along X from the right hand's position to
    /// the left hand's.
    /// </summary>
    private static float Shoulders(Dictionary<string, ScenePart> parts) =>
        parts["LeftHand"].Position.X - parts["RightHand"].Position.X;

    /// <summary>
    /// Matching is exact: "human" and "mage" fail on case alone, and a gender other than 0 or 1 is
    /// not mapped to either.
    /// </summary>
    [Theory]
    [InlineData("human", 0, "Warrior")]
    [InlineData("Human", 2, "Warrior")]
    [InlineData("Human", -1, "Mage")]
    [InlineData("Robotic", 0, "mage")]
    [InlineData("Elf", 1, "Hunter")]
    [InlineData("Human", 0, "")]
    [InlineData("", 0, "Warrior")]
    public async Task Any_other_combination_has_no_template_and_shows_no_model(string race, int gender, string role)
    {
        await using var s = await RosterSession.StartAsync();
        Assert.Null(s.Creator.TemplateFor(race, gender, role));

        // Opening the list can already have put a figure in the preview. It is cleared first, so a
        // model seen below could only come from PlaceModel.
        s.Creator.ClearPlayerContainer();
        s.Creator.PlaceModel(race, gender, role);
        s.Driver.Step();
        Assert.Null(s.Model);
        // The same input is refused in two ways: the lookup returns null and PlaceModel shows
        // nothing, while Build throws.
        Assert.Throws<ArgumentException>(() => CharacterModels.Build(race, gender, role));
    }

    [Fact]
    public async Task The_three_faction_backdrops_are_clearly_different_materials()
    {
        await using var s = await RosterSession.StartAsync();
        var c = s.Creator;
        Material3D[] all = [c.Faction1Background, c.Faction2Background, c.Faction3Background];
        // Three distinct values out of three means no two backdrops share a pattern. Finish and
        // colour are checked separately, so sharing just one of these properties is enough to
        // fail.
        Assert.Equal(3, all.Select(m => m.Pattern).Distinct().Count());
        Assert.Equal(3, all.Select(m => m.Finish).Distinct().Count());
        Assert.Equal(3, all.Select(m => m.Color).Distinct().Count());
    }
}
