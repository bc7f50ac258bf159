/*
 * Replays each gate of each level in the cycle on a fresh track girl and compares her with a girl
 * in the area dressed from the recorded look. The record passes through its text form on the way,
 * so gate, recording, parsing and dressing are checked as one chain. Each level is a separate test
 * case, and its gates share one host, one source rig and one runner.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;
using Xunit;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>
/// Every gate of the shipped levels, run on the track girl, then her recorded look placed in the area: the skin and
/// hair she shows there must be the tones the gate gave her on the track.
/// </summary>
public class GateColourReplayTests : AreaTest
{
    /// <summary>
    /// Level numbers start at 1 and include CycleLength itself.
    /// </summary>
    public static IEnumerable<object[]> Numbers()
    {
        for (int n = 1; n <= LevelCatalog.CycleLength; n++) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void ThePlacedGirlShowsTheColoursEachGateGaveOnTheTrack(int n)
    {
        Build();
        RunnerSetup.Register(Host);
        var services = new GameServices();
        Host.Services.Set<IRunnerServices>(services);
        var trackSource = GirlPrefabBuilder.CreateSourceRig();
        var level = Resources.Load<GameObject>(LevelCatalog.ResourcePath(n))!;
        var gates = level.GetComponentsInChildren<ExhibitData>(true);
        Assert.NotEmpty(gates);
        var runner = new GameObject("Runner") { tag = TagDefine.Player };
        // Gates are handed this collider as the thing that touched them; its object carries the
        // player tag.
        var contact = runner.AddComponent<BoxCollider>();

        foreach (var template in gates)
        {
            // A fresh track girl with hair on, so a hair colour has something to land on.
            var avatar = AvatarSys.Instance!;
            avatar.girlSourceTrans = trackSource.transform;
            var trackGirl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
            avatar.Init(trackGirl);
            avatar.ChangeYifu("Hair", "1");
            avatar.HairIndex = 1;

            var gate = EngineObject.Instantiate(template.gameObject);
            // Calls the gate's trigger handler directly, so no movement or physics step is needed.
            gate.SendMessage("OnTriggerEnter", contact);
            var looks = services.AvatarLooks();
            Assert.True(GirlData.TryParse(looks.ToString(), out var recorded));

            var placed = EngineObject.Instantiate(AreaFigures.BuildGirl("G", "ren_SLG")).AddComponent<GirlSetting>();
            placed.UpdateGirlData(recorded);

            string where = $"level {n} gate '{template.name}' (recorded {looks})";
            var ex = gate.GetComponent<ExhibitData>()!;
            // Only what this gate lists is compared, as other colours are not its doing.
            if (ex.skinColorIndexLst.Contains(SkinColorMatIndex.skinColor_T))
            {
                // Colours are compared, not material instances. Slots 0 and 2 are the upper and
                // lower skin.
                Assert.True(avatar.materials[0].color == placed.renSmr!.sharedMaterials[0].color, where + ": upper skin differs");
                Assert.True(avatar.materials[2].color == placed.renSmr.sharedMaterials[2].color, where + ": lower skin differs");
            }
            if (ex.skinColorIndexLst.Contains(SkinColorMatIndex.hair))
            {
                var trackHair = avatar.girlSmr["Hair"];
                // Visibility must agree first; the hair colour only matters when the hair is
                // showing.
                Assert.Equal(trackHair.gameObject.activeSelf, placed.girlSmr["Hair"].gameObject.activeSelf);
                if (trackHair.gameObject.activeSelf)
                    Assert.True(trackHair.sharedMaterials[0].color == placed.girlSmr["Hair"].sharedMaterials[0].color, where + ": hair differs");
            }
            EngineObject.Destroy(placed.gameObject);
            EngineObject.Destroy(gate);
            EngineObject.Destroy(trackGirl);
            // A frame after the destroys lets them finish before the next gate gets its own girls.
            Host.Step(1);
        }
        Assert.Empty(Host.Log.Lines(LogLevel.Error));
    }
}
