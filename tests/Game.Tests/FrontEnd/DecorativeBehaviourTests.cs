/*
 * Checks decorative components, the store's cash and ownership keys, and shared constants against
 * a live TestRuntime. Each test builds what it needs on that runtime, steps it where a component
 * has to act, and then reads back materials, animator weights or stored preferences. Constants
 * keeps its values in static state that outlives a runtime, so both classes belong to
 * GameStateCollection, which keeps them from running in parallel, and the values they change are
 * set back to 0.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.LevelPlay;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(GameStateCollection.Name)]
public sealed class DecorativeBehaviourTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private GameRuntime Rt => _t.Runtime;

    /// <summary>
    /// xUnit calls this after every test case. The vehicle number is static and would otherwise
    /// carry over into the next test, while the runtime ends with its own case.
    /// </summary>
    public void Dispose()
    {
        Constants.vehicleNo = 0;
        _t.Dispose();
    }

    /// <summary>
    /// An expected value of -1 means the texture stays as it was. Vehicle 4 leaves it alone even
    /// though five skins are supplied, so the accepted range is narrower than the array.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, -1)]
    [InlineData(-1, -1)]
    public void MaterialHandler_puts_the_skin_of_the_vehicle_number_on_the_shared_material(int vehicleNo, int expected)
    {
        Constants.vehicleNo = vehicleNo;
        var skins = Enumerable.Range(0, 5).Select(i => Texture2D.Solid(1, 1, Color.White, "skin" + i)).ToArray();
        var original = Texture2D.Solid(1, 1, Color.Black, "original");
        var shared = new Material { Texture = original };
        Rt.CreateObject("Bus").AddComponent<MaterialHandler>(m =>
        {
            m.images = skins;
            m.mat = shared;
        });
        _t.Step();
        Assert.Same(expected < 0 ? original : skins[expected], shared.Texture);
    }

    /// <summary>
    /// The renderer is added before the sprite_sheet, because a sheet that finds none disables
    /// itself.
    /// </summary>
    private sprite_sheet Sheet(int x, int y, int fps, out MeshRenderer renderer)
    {
        var go = Rt.CreateObject("Sheet");
        renderer = go.AddComponent<MeshRenderer>();
        return go.AddComponent<sprite_sheet>(s =>
        {
            s._uvTieX = x;
            s._uvTieY = y;
            s._fps = fps;
        });
    }

    /// <summary>
    /// A 4 by 4 sheet has 16 frames. At 10 fps, 1.55 s gives 15.5, cut to frame 15, and 1.6 s gives
    /// 16, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.1, 1)]
    [InlineData(1.55, 15)]
    [InlineData(1.6, 0)]
    public void A_4_by_4_sheet_at_10_fps_steps_a_frame_each_tenth_and_wraps(double seconds, int frame)
    {
        var sheet = Sheet(4, 4, 10, out _);
        Assert.Equal(frame, sheet.FrameAt(seconds));
    }

    [Fact]
    public void Frames_run_from_the_top_left_cell_across_then_down()
    {
        var sheet = Sheet(4, 2, 10, out var renderer);
        // Taken before the first step, so the last assertion can tell this material from the one
        // the sheet animates.
        var shared = renderer.Material;
        _t.Step();
        // One cell is 1/4 wide and 1/2 high. The top row has offset 0.5 because V counts up from
        // the bottom. Frame 5 is column 5 % 4 = 1, row 5 / 4 = 1, hence offset (0.25, 0).
        Assert.Equal(new Vector2(0f, 0.5f), renderer.Material.TextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.5f), renderer.Material.TextureScale);
        Assert.Equal((1, 1), sheet.Cell(5));

        _t.Step(26); // past half a second: frame 5
        Assert.Equal(5, sheet._lastIndex);
        Assert.Equal(new Vector2(0.25f, 0f), renderer.Material.TextureOffset);
        Assert.Equal(Vector2.Zero, shared.TextureOffset); // other surfaces on the material keep still
    }

    [Fact]
    public void A_sheet_without_a_renderer_switches_itself_off()
    {
        var sheet = Rt.CreateObject("Bare").AddComponent<sprite_sheet>();
        _t.Step();
        Assert.False(sheet.Enabled);
    }

    [Fact]
    public void GenericIks_pins_the_limbs_with_targets_and_the_gaze_only_while_doNow()
    {
        var character = Rt.CreateObject("Driver");
        var animator = character.AddComponent<CharacterAnimator>();
        var hand = Rt.CreateObject("Wheel");
        hand.Transform.Position = new Vector3(1, 2, 3);
        var head = Rt.CreateObject("Road");
        head.Transform.Position = new Vector3(0, 1, 20);
        var iks = character.AddComponent<GenericIks>(g =>
        {
            g.leftHandIK = hand.Transform;
            g.HEAD_IK = head.Transform;
        });
        // No target is given for the right foot, so its weight has to stay 0 while the left hand
        // and the gaze go to 1.
        iks.setAnim(animator);
        _t.Step();

        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(1f, animator.GetIKRotationWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(new Vector3(1, 2, 3), animator.GetIKPosition(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightFoot));
        Assert.Equal(1f, animator.LookAtWeight);
        Assert.Equal(new Vector3(0, 1, 20), animator.LookAtPosition);

        // Switching off must write the weights back to 0. Merely ceasing to update would leave
        // them at 1.
        iks.doNow = false;
        _t.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.LookAtWeight);
    }
}

[Collection(GameStateCollection.Name)]
public sealed class CoinStoreAndKeysTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A price equal to the balance is still paid, 300 - 300 = 0. One coin short, the call returns
    /// false and the balance stays at 299.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(299, 300, false, 299)]
    public void DeductCash_spends_only_what_the_balance_covers(int balance, int price, bool paid, int left)
    {
        playerPrefz.setCash(balance, _t.Runtime);
        Assert.Equal(paid, playerPrefz.deductCash(price, _t.Runtime));
        Assert.Equal(left, _t.Runtime.Preferences.GetInt("CASH"));
    }

    [Fact]
    public void Ownership_and_switch_keys_read_and_write_the_table_names()
    {
        var prefs = _t.Runtime.Preferences;
        Assert.False(playerPrefz.gunIsUnlocked(2));
        // Ownership is stored as 10, not 1, under "GUNS" plus the index. The call takes no
        // runtime, yet its result must land in this test's preferences.
        playerPrefz.unlockThisGun(2);
        Assert.Equal(10, prefs.GetInt("GUNS2"));
        Assert.True(playerPrefz.gunIsUnlocked(2));
        Assert.Equal(0, playerPrefz.getCurrentSword());
        Assert.Equal("0_Star_", Constants.PrefKeys.Stars(0));

        Assert.Equal(0, Constants.IsSoundOn());
        // Sound and music get different values so that swapped keys would show.
        Constants.SetSound(1);
        Constants.SetMusic(2);
        Assert.Equal((1, 2), (prefs.GetInt("Sound"), prefs.GetInt("Music")));
        Assert.Equal(2, Constants.IsMusicOn());
    }

    [Fact]
    public void Tags_and_constants_keep_the_values_scene_data_uses()
    {
        // The constant's name says Passengers but its value says Passenger. The value is what has
        // to match.
        Assert.Equal("tagPassengerDestinationPoint", Constants.tagPassengersDestinationPoint);
        Assert.Equal(15, Constants.TOTAL_LEVELS);
        Constants.SetObstacleHitCountValue(3);
        Assert.Equal(3, Constants.GetObstacleHitCountValue());
        Constants.SetCurrentVehicleNo(2);
        Assert.Equal(2, Constants.GetCurrentVehicleNo());
        Constants.SetObstacleHitCountValue(0);
        Constants.SetCurrentVehicleNo(0);
    }
}
