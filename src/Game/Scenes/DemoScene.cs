/*
 * Builds a small driving test entirely from code: camera, sun, coloured shapes, a player body, a
 * trigger zone and a UI. Register hands Build to the scene registry under Name, and Build creates
 * everything in one pass. The sound button, the zone and the driver's bump callback write to the
 * same status text, so the latest event replaces the one before. Their wiring comes last because
 * it needs the text, the audio source and the clips to exist.
 */
using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// A small scene that exercises the whole stack: lit shapes, a body driven by the arrow keys that
/// bumps a wall and crosses a trigger, and a button that plays a synthesised sound.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        var cameraObj = rt.CreateObject("Main Camera");
        cameraObj.Transform.Position = new Vector3(0, 11, -14);
        // LookAt turns the camera from where it stands, so the position has to be set first.
        cameraObj.Transform.LookAt(new Vector3(0, 0, 1.5f));
        cameraObj.AddComponent<Camera>(c => c.FieldOfView = 55);

        var sun = rt.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>(l => l.Intensity = 1.1f);

        Shape(rt, "Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(30, 1, 24), new Color(92, 150, 80));
        Shape(rt, "Red Box", PrimitiveType.Box, new Vector3(-6, 1, 5), new Vector3(2, 2, 2),
            new Color(200, 60, 50)).Transform.EulerAngles = new Vector3(0, 25, 0);
        Shape(rt, "Blue Sphere", PrimitiveType.Sphere, new Vector3(3, 1, 6.5f), new Vector3(2, 2, 2), new Color(60, 110, 210));
        Shape(rt, "Yellow Cylinder", PrimitiveType.Cylinder, new Vector3(6, 1.5f, 6), new Vector3(1.6f, 3, 1.6f), new Color(235, 190, 40));

        var wall = Shape(rt, "Wall", PrimitiveType.Box, new Vector3(0, 1, 10), new Vector3(14, 2, 0.8f), new Color(150, 150, 160));
        // Shape already put 14 x 2 x 0.8 into the wall's scale, so a collider of size one fits it;
        // repeating the dimensions here would apply them twice.
        wall.AddComponent<BoxCollider>(c => c.Size = Vector3.One);

        // Lifted 0.02 above the ground plane so the two surfaces do not flicker through each
        // other.
        var zone = Shape(rt, "Zone", PrimitiveType.Plane, new Vector3(-2, 0.02f, 2), new Vector3(4, 1, 3), new Color(250, 220, 60));
        // Shape makes a new material on each call, so this leaves the other shapes lit.
        zone.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        zone.AddComponent<BoxCollider>(c =>
        {
            // A trigger reports overlaps without blocking, so the player can drive through and
            // DemoZone gets its enter and exit calls.
            c.IsTrigger = true;
            c.Size = new Vector3(1, 1, 1);
        });

        var player = Shape(rt, "Player", PrimitiveType.Box, new Vector3(-3, 0.6f, -4), new Vector3(1.2f, 1.2f, 2.4f), new Color(240, 130, 40));
        // DemoZone ignores colliders without this tag, so changing it here alone would silence the
        // zone.
        player.Tag = "Player";
        player.AddComponent<Rigidbody>(b =>
        {
            // With DemoDriver's default thrust of 6000, this mass gives 6000 / 800 = 7.5 units per
            // second squared before damping.
            b.Mass = 800;
            b.LinearDamping = 1.5f;
            b.AngularDamping = 4f;
        });
        player.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        player.AddComponent<DemoDriver>();

        // The UI.
        var canvasObj = rt.CreateCanvas("Canvas");

        var header = rt.CreateUiObject("Header", canvasObj, r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(760, 70)));
        header.AddComponent<Panel>(p => p.Color = new Color(20, 30, 45, 200));
        var title = rt.CreateUiObject("Title", header, r => r.Stretch(16, 0, 16, 0));
        title.AddComponent<Text>(t =>
        {
            t.Content = "Transit Drive — engine demo";
            t.FontSize = 38;
            t.Color = Color.White;
        });

        var statusObj = rt.CreateUiObject("Status", canvasObj, r => r.Anchor(new Vector2(0, 1), new Vector2(24, -24), new Vector2(620, 110)));
        statusObj.AddComponent<Panel>(p => p.Color = new Color(20, 30, 45, 190));
        var statusText = rt.CreateUiObject("StatusText", statusObj, r => r.Stretch(18, 8, 18, 8)).AddComponent<Text>(t =>
        {
            t.Content = "Drive into the yellow zone, then into the wall";
            t.FontSize = 30;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = new Color(255, 230, 120);
        });
        // Anchor y 0 is the top edge: the header covers 60 to 130, so an offset of 140 starts just
        // below it.
        var hint = rt.CreateUiObject("Hint", canvasObj, r => r.Anchor(new Vector2(0, 0), new Vector2(24, 140), new Vector2(520, 40)));
        hint.AddComponent<Text>(t =>
        {
            t.Content = "Arrow keys, WASD or left stick to drive";
            t.FontSize = 24;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Shadow = true;
        });

        // Both sounds are synthesised once here and captured by the handlers below, so a press or
        // a bump only plays them.
        var clip = Synth.Chord("demo-chime", [Synth.Note(72), Synth.Note(76), Synth.Note(79)], 0.6f, Waveform.Triangle);
        var bump = Synth.Tone("demo-bump", 140, 60, 0.18f, Waveform.Square, 0.35f);
        var audio = canvasObj.AddComponent<AudioSource>();

        var button = rt.CreateLabelledButton("DemoButton", canvasObj, r => r.Anchor(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(300, 90)),
            i =>
            {
                i.Color = new Color(40, 150, 90);
                i.CornerRadius = 16;
            },
            t =>
            {
                t.Content = "Play sound";
                t.FontSize = 32;
            });
        // Captured by the click handler, so the count belongs to this build's button and a new
        // Build starts from zero. The second press shows "Sound played 2 times".
        var plays = 0;
        button.OnClick.AddListener(() =>
        {
            audio.PlayOneShot(clip);
            plays++;
            statusText.Content = plays == 1 ? "Sound played" : $"Sound played {plays} times";
            rt.Log.Info($"Demo: sound played ({plays})");
        });

        zone.AddComponent<DemoZone>(z =>
        {
            z.Status = statusText;
        });
        // DemoDriver calls this for whatever it collides with; the text can name the wall because
        // that is the one solid collider Build adds besides the player's own.
        player.GetComponent<DemoDriver>()!.OnBump = () =>
        {
            audio.PlayOneShot(bump);
            statusText.Content = "Bump! That wall is solid";
            rt.Log.Info("Demo: bumped into the wall");
        };
    }

    private static GameObject Shape(GameRuntime rt, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color) =>
        rt.CreatePrimitive(name, null, type, position, scale, new Material(color, name));

}
