/*
 * Draws small scenes in one shared desktop window and checks single pixels of what comes back.
 * Each test hands its body to the window's thread. Most build a WindowScene there, a fresh engine
 * bound to that window, then set up cameras and objects, call DrawFrame and read the screen inside
 * the frame. Expected places come from Camera.WorldToScreenPoint or from Box's pixel rectangles,
 * both counted from the lower-left corner. The exposure and window-size tests work on the window
 * directly, without an engine.
 */
using System.Numerics;
using Gantry.Desktop;
using Gantry.Effect.Materials;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Masks;
using Gantry.Util.Tools;

namespace EndToEnd.Tests;

/// <summary>
/// Drawing in a real window inside this test process: render textures and read-back, a 3D scene
/// under the UI, a broken shader. One window serves every test, from the one thread that made it.
/// </summary>
public sealed class WindowDrawingTests(WindowThread windowThread) : IClassFixture<WindowThread>
{
    [DisplayFact]
    public void A_textured_cube_seen_by_the_main_camera_shows_its_colour_under_the_ui_cameras_image()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            const int UILayer = 5;
            var main = new SceneObject("Main").AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 0, 1);
            // The two masks are complements: the main camera draws all layers but 5, and the
            // overlay camera draws layer 5 alone, so nothing is drawn by both.
            main.CullingMask = ~(1 << UILayer);
            var ui = new SceneObject("UICamera").AddComponent<Camera>();
            ui.RenderType = CameraRenderType.Overlay;
            ui.CullingMask = 1 << UILayer;
            main.AddToStack(ui);

            var texture = new Texture(2, 2, "Bricks");
            texture.SetPixels([.. Enumerable.Repeat(new Color(0.8f, 0.2f, 0.1f), 4)]);
            var material = new Material(BuiltinShaders.UIDefault, "Bricks");
            material.SetTexture("_MainTex", texture);
            var cube = new SceneObject("Cube");
            cube.Transform.Position = new Vector3(0.5f, 0, 5);
            cube.Transform.Rotation = Rotations.Euler(new Vector3(20, 30, 0));
            cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = material;
            var hud = CameraCanvas("Hud", ui, UILayer);
            // CameraCanvas puts the layer on the canvas's own object, so the box needs it set as
            // well to fall under the UI camera's mask and out of the main camera's.
            Box("Badge", hud, 150, 100, 40, 40, new Color(0, 1, 0)).SceneObject.Layer = UILayer;

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            var centre = main.WorldToScreenPoint(cube.Transform.Position);
            // The badge covers x 150 to 190 around the middle of the 320 pixel wide screen, and
            // the cube sits partly behind it. The sample is moved 12 pixels right and up because a
            // point under the badge would read green.
            var seen = screen.GetPixel((int)centre.X + 12, (int)centre.Y + 12);
            // A tolerance is needed because 0.1 is 25.5 of 255, which no 8-bit channel can hold
            // exactly.
            Assert.True(Math.Abs(seen.R - 0.8f) < 0.05f && Math.Abs(seen.G - 0.2f) < 0.05f && Math.Abs(seen.B - 0.1f) < 0.05f, $"the cube at its projected centre: {seen}");
            // The badge spans (150, 100) to (190, 140), so this is its middle, while (5, 5) lies
            // on the cleared background.
            Assert.Equal(new Color(0, 1, 0), screen.GetPixel(170, 120));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(5, 5));
        });
    }

    [DisplayFact]
    public void A_model_under_a_model_mask_shows_only_inside_the_window_mask_of_its_layer()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var camera = new SceneObject("UICamera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            var canvas = CameraCanvas("Window", camera, 0);
            // The mask covers x 100 to 200 and y 60 to 160 on the screen. Its dark grey differs
            // from both the model's red and the black background, so a sample tells which of the
            // three it hit.
            var mask = Box("Mask", canvas, 100, 60, 100, 100, new Color(0.2f, 0.2f, 0.2f));
            mask.SceneObject.AddComponent<UIMask>().MaskLayer = EMaskLayer.Layer1;
            var material = new Material(BuiltinShaders.UIDefault, "Skin");
            material.SetColor("_Color", new Color(1, 0, 0));
            var model = new SceneObject("Model");
            model.Transform.SetParent(mask.Transform, keepWorldPose: false);
            // Box sets the mask's pivot to its lower-left corner, so (50, 50) is the mask's
            // middle, at (150, 110) on the screen. A unit cube scaled by 200 then covers x 50 to
            // 250 and y 10 to 210, reaching past the mask on all four sides.
            model.Transform.LocalPosition = new Vector3(50, 50, 0);
            model.Transform.LocalScale = new Vector3(200, 200, 1);
            model.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            // The model is sorted after the mask's image, so its red lands on top of the grey
            // where the mask lets it through.
            renderer.SortingOrder = 1;
            model.AddComponent<UIModelMask>().MaskLayer = EMaskLayer.Layer1;

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            // All three points lie within the model's own extent. (150, 110) is inside the mask,
            // (75, 110) is left of its edge at 100, and (150, 185) is above its edge at 160, so
            // black at the last two means the model was clipped there.
            Assert.Equal(new Color(1, 0, 0), screen.GetPixel(150, 110));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(75, 110));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(150, 185));
        });
    }

    [DisplayFact]
    public void Particles_show_their_texture_and_a_transparent_one_in_front_does_not_hide_one_drawn_after_it()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var camera = new SceneObject("Main").AddComponent<Camera>();
            // The camera looks along +z from z = -10, so the particle at z = -1 is nearer than the
            // one at z = 1.
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.Orthographic = true;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            // With a size of 4, this one covers x -3 to 1 and the next covers x -1 to 3, so they
            // overlap from -1 to 1. The nearer, half transparent one is drawn first because of its
            // lower sorting order.
            var front = Particles("Haze", new Vector3(-1, 0, -1), new Color(1, 0, 0, 0.5f), sortingOrder: 0);
            var back = Particles("Spark", new Vector3(1, 0, 1), new Color(0, 1, 0), sortingOrder: 1);

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            // Haze alone covers x = -2.5: red at alpha 0.5 over black gives 0.5.
            Pixel(screen, camera.WorldToScreenPoint(new Vector3(-2.5f, 0, -1)), new Color(0.5f, 0, 0));
            // Both particles cover this point. The opaque green one is farther away but drawn
            // second, so it shows only if the haze left nothing in the depth buffer to reject it.
            Pixel(screen, camera.WorldToScreenPoint(new Vector3(0, 0, 0)), new Color(0, 1, 0));
            Pixel(screen, camera.WorldToScreenPoint(new Vector3(2.5f, 0, 1)), new Color(0, 1, 0));
            // The particles reach from y -2 to 2, so y = 3 is background.
            Pixel(screen, camera.WorldToScreenPoint(new Vector3(0, 3, 0)), new Color(0, 0, 0));
            Assert.Equal((1, 1), (front.ParticleCount, back.ParticleCount));
        });

        // Truncates the projected point to a whole pixel and allows 0.05 per channel, about 13 of
        // 255 steps, for rounding in blending and 8-bit storage.
        static void Pixel(Texture screen, Vector3 at, Color expected)
        {
            var seen = screen.GetPixel((int)at.X, (int)at.Y);
            Assert.True(Math.Abs(seen.R - expected.R) < 0.05f && Math.Abs(seen.G - expected.G) < 0.05f && Math.Abs(seen.B - expected.B) < 0.05f, $"at {at}: {seen}, not {expected}");
        }
    }

    /// <summary>A system holding one still particle, four units wide, of a plain texture of <paramref name="color"/>.</summary>
    private static ParticleSystem Particles(string name, Vector3 position, Color color, int sortingOrder)
    {
        // A particle with speed 0 stays at its start. At 1000 per second, one frame of 1/60 s is
        // due about 16 particles, and the limit of 1 cuts that down, so a single frame is enough
        // to show exactly one.
        var effect = new SceneObject(name);
        effect.Transform.Position = position;
        var system = effect.AddComponent<ParticleSystem>();
        (system.StartSpeed, system.StartSize, system.MaxParticles, system.EmissionRate) = (0, 4, 1, 1000);
        var texture = new Texture(2, 2, name);
        texture.SetPixels([.. Enumerable.Repeat(color, 4)]);
        var renderer = effect.AddComponent<ParticleSystemRenderer>();
        renderer.Texture = texture;
        renderer.SortingOrder = sortingOrder;
        return system;
    }

    [DisplayFact]
    public void A_camera_with_a_transparent_clear_fills_its_render_texture_and_the_screen_reads_back_through_png()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var target = new RenderTexture(64, 32, "Picture");
            var camera = new SceneObject("PictureCamera").AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Clear;
            // The canvas is drawn by the picture camera and so lands in its 64 by 32 target, where
            // the box covers x 8 to 24 and y 4 to 12.
            Box("Quad", CameraCanvas("PictureCanvas", camera, 0), 8, 4, 16, 8, new Color(1, 0, 0));
            // This canvas has no camera set and goes to the screen, which proves that the target
            // texture and the window are kept apart within one frame.
            Box("Marker", new SceneObject("ScreenCanvas", withRect: true).AddComponent<Canvas>(), 0, 0, 40, 20, new Color(0, 0, 1));

            // Both images are read in the same frame, before EndFrame presents the window.
            var (picture, screen) = scene.DrawFrame(() => (target.ToTexture(), ScreenCapture.CaptureAsTexture()));

            // (2, 2) and (40, 20) are outside the box and must keep alpha 0 from the clear. (16,
            // 8) is the middle of the box and must be opaque.
            Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(2, 2));
            Assert.Equal(new Color(0, 0, 0, 0), picture.GetPixel(40, 20));
            Assert.Equal(new Color(1, 0, 0, 1), picture.GetPixel(16, 8));
            Assert.Equal((320, 240), (screen.Width, screen.Height));
            Assert.Equal(new Color(0, 0, 1, 1), screen.GetPixel(10, 5));
            var file = Path.Combine(Directory.CreateTempSubdirectory("gantry-capture-").FullName, "screen.png");
            File.WriteAllBytes(file, screen.EncodeToPng());
            var again = Texture.FromPng(File.ReadAllBytes(file));
            Assert.Equal((screen.Width, screen.Height), (again.Width, again.Height));
            // PNG is lossless, so the comparison is exact over the whole image, not within a
            // tolerance.
            Assert.Equal(screen.Pixels, again.Pixels);
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        });
    }

    [DisplayFact]
    public void A_mesh_drawn_now_shows_the_pass_its_material_set()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 0, 1);
            // The vertex stage is borrowed from the built-in error shader. The two passes
            // therefore place the mesh alike and differ only in the flat colour of their fragment
            // stage.
            var vertex = BuiltinShaders.ErrorShader.Passes[0].VertexSource;
            static string Fill(string rgb) => $"#version 330\nout vec4 finalColor;\nvoid main() {{ finalColor = vec4({rgb}, 1.0); }}\n";
            var shader = new Shader("Test/TwoPasses", [], [new ShaderPass("Red", vertex, Fill("1.0, 0.0, 0.0")), new ShaderPass("Blue", vertex, Fill("0.0, 0.0, 1.0"))]);

            // SetPass selects the pass that the following DrawMeshNow uses, so it has to come
            // first. Index 1 is the blue pass; red at the centre would mean the choice was ignored
            // and pass 0 was drawn.
            Assert.True(new Material(shader, "TwoPasses").SetPass(1));
            // The mesh is requested before the frame begins and is expected to appear in the next
            // DrawFrame.
            Graphics.DrawMeshNow(Mesh.Cube(), new Vector3(0, 0, 5), Quaternion.Identity);
            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            var centre = main.WorldToScreenPoint(new Vector3(0, 0, 5));
            Assert.Equal(new Color(0, 0, 1), screen.GetPixel((int)centre.X, (int)centre.Y));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(5, 5));
        });
    }

    [DisplayFact]
    public void A_screenshot_of_the_named_cameras_is_a_png_of_the_screen_with_the_ui_over_the_scene()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var main = new SceneObject("_MainCamera").AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 1, 1);
            // Mask 1 is layer 0 alone, and the UI camera takes layer 5 alone, so the badge can
            // reach the picture only through the UI camera.
            main.CullingMask = 1;
            var ui = new SceneObject("_UICamera").AddComponent<Camera>();
            // Clearing depth alone keeps the blue that the main camera painted. The higher Depth
            // below makes this camera draw after it.
            ui.ClearFlags = CameraClearFlags.Depth;
            ui.CullingMask = 1 << 5;
            ui.Depth = 1;
            var hud = CameraCanvas("Hud", ui, 5);
            Box("Badge", hud, 100, 50, 40, 30, new Color(1, 1, 0)).SceneObject.Layer = 5;
            // A red box on a canvas named "ClickCanvas" is expected to be missing from the
            // screenshot, although the same camera would draw it. The check at (10, 10) looks at
            // its middle.
            Box("Hidden", CameraCanvas("ClickCanvas", ui, 5), 0, 0, 20, 20, new Color(1, 0, 0)).SceneObject.Layer = 5;

            // The capture runs inside a frame, while the window can be drawn to and read. The
            // returned 0 is there because DrawFrame needs a value to hand back.
            scene.DrawFrame(() =>
            {
                ScreenShotUtils.CaptureAndSaveImageByCamera("_MainCamera,_UICamera");
                return 0;
            });

            // Assert.Single also fails if a second picture is in the folder, so this relies on the
            // capture leaving exactly one PNG there.
            var file = Assert.Single(Directory.GetFiles(ScreenShotUtils.PhotoFolder, "*.png"));
            var shot = Texture.FromPng(File.ReadAllBytes(file));
            Assert.Equal((windowThread.Window.Width, windowThread.Window.Height), (shot.Width, shot.Height));
            // The badge spans (100, 50) to (140, 80), so this is its middle. The blue at (200,
            // 200) is plain background, away from both boxes.
            Assert.Equal(new Color(1, 1, 0), shot.GetPixel(120, 65));
            Assert.Equal(new Color(0, 0, 1), shot.GetPixel(10, 10));
            Assert.Equal(new Color(0, 0, 1), shot.GetPixel(200, 200));
        });
    }

    [DisplayFact]
    public void Debug_lines_cross_the_scene_and_the_console_shows_over_the_top_left_corner()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var main = new SceneObject("Main").AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 0, 1);
            var console = DeveloperConsole.Current;
            console.Visible = true;
            EngineLog.Error("console line");

            // The line lies at y = 0, the height of the unmoved camera, and so projects to the
            // middle row. From x -10 to 10 at depth 5, it passes through the middle column too.
            DebugLines.Current.Add(new Vector3(-10, 0, 5), new Vector3(10, 0, 5), new Color(0, 1, 0), 0, depthTest: true);

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());
            console.Visible = false;

            var middle = screen.Height / 2;
            // A one pixel line between two rows may be rasterised to either, so rows 119 to 121 of
            // 240 are accepted. Twenty rows higher the screen must still be black.
            Assert.Contains(Enumerable.Range(middle - 1, 3), y => screen.GetPixel(screen.Width / 2, y) == new Color(0, 1, 0));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(screen.Width / 2, middle + 20));
            // Rows count from the bottom, so the top left corner is x 0 to 59 and y 210 to 239.
            // Glyph shapes are not checked: one mostly red pixel there is enough to show the error
            // line.
            var corner = Enumerable.Range(0, 60).SelectMany(x => Enumerable.Range(screen.Height - 30, 30).Select(y => screen.GetPixel(x, y)));
            Assert.Contains(corner, pixel => pixel.R > 0.5f && pixel.G < 0.3f);
        });
    }

    /// <summary>
    /// Three copies cost one draw call when the shader can take instances, and three when the
    /// renderer falls back. A shader with no instanced form falls back silently; one whose
    /// instanced form fails to compile falls back and also logs an error.
    /// </summary>
    [DisplayTheory]
    [InlineData("takes instances", 1, false)]
    [InlineData("has no instanced form", 3, false)]
    [InlineData("has an instanced form that does not compile", 3, true)]
    public void Instanced_copies_each_show_their_own_colour_in_one_draw_or_else_one_by_one(string shader, int drawCalls, bool reportsInstancing)
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            using var log = EngineLog.Capture();
            var main = new SceneObject("Main").AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.BackgroundColor = new Color(0, 0, 0, 1);
            var material = new Material(TintShader(shader), "Tint");
            var block = new MaterialPropertyBlock();
            Vector4[] colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1)];
            // Entry i of the array belongs to copy i, so red, green and blue go to the three
            // places in order.
            block.SetVectorArray("_BaseColor", colors);
            Vector3[] places = [new(-2, 0, 8), new(0, 0, 8), new(2, 1, 8)];

            // The copies are queued before the frame and drawn by the next DrawFrame. The block is
            // passed along because the material itself holds no per-copy colour.
            Graphics.DrawMeshInstanced(Mesh.Cube(), 0, material, [.. places.Select(place => Matrix4x4.CreateTranslation(place))], block);
            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            for (var i = 0; i < places.Length; i++)
            {
                // Each copy is looked up at its own projected centre, so a swapped colour or a
                // misplaced copy fails here in the fallback as well as in the single draw.
                var centre = main.WorldToScreenPoint(places[i]);
                Assert.Equal(new Color(colors[i].X, colors[i].Y, colors[i].Z), screen.GetPixel((int)centre.X, (int)centre.Y));
            }
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(5, 5));
            Assert.Equal(drawCalls, scene.Backend.SceneDrawCalls);
            Assert.Equal(reportsInstancing, log.Errors.Any(entry => entry.Message.Contains("INSTANCING_ON; its copies are drawn one by one")));
        });
    }

    /// <summary>A flat colour from "_BaseColor"; an instanced form, when the shader has one, reads the colour and the placement per instance.</summary>
    private static Shader TintShader(string kind)
    {
        // The second form lacks the semicolon after its input, so it fails to compile only with
        // INSTANCING_ON defined, and the plain variant of the same shader still works. Any other
        // kind, such as "has no instanced form", adds nothing.
        var perInstance = kind switch
        {
            "takes instances" => "#ifdef INSTANCING_ON\nin mat4 instanceTransform;\nin vec4 instance_BaseColor;\n#define PLACED mvp * instanceTransform\n#define TINT instance_BaseColor\n#endif\n",
            "has an instanced form that does not compile" => "#ifdef INSTANCING_ON\nin mat4 instanceTransform\n#endif\n",
            _ => "",
        };
        // If the instanced block did not define PLACED, these defaults place the mesh by mvp alone
        // and tint it from the uniform. The vertex body is therefore the same text for every
        // variant.
        var vertex = "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nuniform vec4 _BaseColor;\nout vec4 tint;\n" + perInstance
            + "#ifndef PLACED\n#define PLACED mvp\n#define TINT _BaseColor\n#endif\nvoid main() { tint = TINT; gl_Position = PLACED * vec4(vertexPosition, 1.0); }\n";
        const string fragment = "#version 330\nin vec4 tint;\nout vec4 finalColor;\nvoid main() { finalColor = tint; }\n";
        // The default is white, so a copy that never received its colour would show up as white
        // rather than pass by chance.
        return new Shader("Test/Tint " + kind, [new ShaderProperty("_BaseColor", ShaderPropertyType.Color, Vector4.One)], vertex, fragment);
    }

    [DisplayFact]
    public void Cube_textures_are_sampled_by_direction_upright_in_3d_and_in_the_ui_and_an_unset_one_samples_black()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var main = new SceneObject("Main").AddComponent<Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor;
            // Grey sets the background apart from black, so the black expected from the unset cube
            // texture proves that the cube was drawn.
            main.BackgroundColor = new Color(0.5f, 0.5f, 0.5f, 1);
            var (top, bottom, other) = (new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1));
            // Every face the other colour, but the one facing -z: its top row red, its bottom row green.
            var faces = Enumerable.Range(0, Cubemap.FaceCount).Select(face => face == (int)CubemapFace.NegativeZ
                ? Pixels(top, top, bottom, bottom)
                : Pixels(other, other, other, other)).ToArray();
            // Point filtering keeps the red and green rows from blending. With two rows per face,
            // each half of the visible face has one exact colour.
            var sky = new Cubemap(2, faces, "Sky") { FilterMode = FilterMode.Point };
            var shader = DirectionShader();
            var lit = new Material(shader, "Lit");
            lit.SetTexture("_Cube", sky);
            // The cube is not rotated and the camera looks along +z, so the face in view is the
            // one toward -z. The shader uses the vertex position as direction, which makes that
            // face sample the map's NegativeZ side.
            Cube("Lit", new Vector3(-1.5f, 0, 5), lit);
            Cube("Unset", new Vector3(1.5f, 0, 5), new Material(shader, "Unset"));
            var canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
            // The fragment stage samples one fixed direction, (0, 0.5, -1). Its largest part is
            // -z, and 0.5 upward falls in the upper half of that face, so the badge must be red if
            // the map is upright.
            var ui = new Material(BuiltinShaders.AddUIShader("Test/UICube", [new ShaderProperty("_Cube", ShaderPropertyType.Cube)],
                "#version 330\nuniform samplerCube _Cube;\nout vec4 finalColor;\nvoid main() { finalColor = texture(_Cube, vec3(0.0, 0.5, -1.0)); }\n", []), "UICube");
            ui.SetTexture("_Cube", sky);
            Box("Badge", canvas, 0, 0, 20, 20, Color.White).Material = ui;

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            var litCentre = main.WorldToScreenPoint(new Vector3(-1.5f, 0, 5));
            // Ten pixels above the centre must hit the top row and ten below the bottom row; a map
            // that is upside down would swap them.
            Assert.Equal(top, screen.GetPixel((int)litCentre.X, (int)litCentre.Y + 10));
            Assert.Equal(bottom, screen.GetPixel((int)litCentre.X, (int)litCentre.Y - 10));
            var unsetCentre = main.WorldToScreenPoint(new Vector3(1.5f, 0, 5));
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel((int)unsetCentre.X, (int)unsetCentre.Y));
            Assert.Equal(top, screen.GetPixel(10, 10));
        });
    }

    [DisplayFact]
    public void A_lit_cube_takes_the_colour_of_the_main_light_as_a_tween_moves_it_over_the_ambient()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var camera = new SceneObject("Main").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            Cube("Block", new Vector3(0, 0, 5), new Material(BuiltinShaders.Lit, "Plaster"));
            // Shining the way the camera looks, so the face the camera sees faces the light squarely.
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Color = new Color(0.8f, 0, 0);
            SceneLighting.Current.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            // The cube is one unit wide around z = 5, so the middle of its near face is at z =
            // 4.5.
            var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 4.5f));

            // Every call steps the engine by one frame as well as reading the pixel, so the number
            // of calls decides how far the tween has run.
            Color Seen() => scene.DrawFrame(() => ScreenCapture.CaptureAsTexture()).GetPixel((int)centre.X, (int)centre.Y);

            // Ambient 0.2 plus light (0.8, 0, 0) gives (1, 0.2, 0.2) on a face lit squarely.
            Near(new Color(1, 0.2f, 0.2f), Seen());
            // Four frames of 1/60 s long, with linear easing so that the halfway frame has exactly
            // the halfway colour.
            sun.TweenColor(new Color(0, 0, 0.8f), 4 / 60f).SetEase(Ease.Linear);
            // Drawn only to advance a frame; the result is dropped. After the next call the tween
            // is at 2 of 4 frames, the light is (0.4, 0, 0.4), and with the ambient the face shows
            // (0.6, 0.2, 0.6).
            Seen();
            Near(new Color(0.6f, 0.2f, 0.6f), Seen());
            Seen();
            // At frame 4 the light has reached (0, 0, 0.8), and the ambient lifts it to (0.2, 0.2,
            // 1).
            Near(new Color(0.2f, 0.2f, 1), Seen());
            sun.Enabled = false;
            Near(new Color(0.2f, 0.2f, 0.2f), Seen());
        });
    }

    [DisplayFact]
    public void Two_point_lights_on_their_own_light_layers_each_tint_only_the_cube_on_their_layer()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var camera = new SceneObject("Main").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            SceneLighting.Current.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
            // The layers are bit masks, 4 and 8, which share no bit. The tints share no channel
            // either, so light from the wrong lamp shows up in a channel of its own.
            var sides = new[] { (X: -1.5f, Layer: 4u, Tint: new Color(1, 0, 0)), (X: 1.5f, Layer: 8u, Tint: new Color(0, 0, 1)) };
            foreach (var (x, layer, tint) in sides)
            {
                Cube($"Body{layer}", new Vector3(x, 0, 5), new Material(BuiltinShaders.Lit, $"Skin{layer}")).RenderingLayerMask = layer;
                // Between the camera and both cubes, so each light would reach the other cube too but for its layer.
                var lamp = new SceneObject($"Lamp{layer}");
                // The lamps stand at x -0.5 and 0.5, at depth 3. To the near face of its own cube
                // a lamp has about 1.8 units, to the other about 2.5, both well within the range
                // of 20.
                lamp.Transform.Position = new Vector3(x / 3, 0, 3);
                var light = lamp.AddComponent<Light>();
                (light.Type, light.Color, light.Range) = (LightType.Point, tint, 20);
                lamp.AddComponent<LightPipelineData>().LightLayerMask = layer;
            }
            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            foreach (var (x, _, tint) in sides)
            {
                var centre = camera.WorldToScreenPoint(new Vector3(x, 0, 4.5f));
                var seen = screen.GetPixel((int)centre.X, (int)centre.Y);
                // Picks the channel of the cube's own light first. The other channel holds the
                // ambient 0.1, so the limit of 0.15 leaves room for rounding but hardly any for
                // light of the other lamp.
                var (own, other) = tint.R > 0 ? (seen.R, seen.B) : (seen.B, seen.R);
                Assert.True(own > 0.5f && other < 0.15f, $"the cube at {x} shows {seen}: its own light's tint and not the other's");
            }
        });
    }

    [DisplayFact]
    public void Bending_the_upper_bone_of_a_skinned_column_moves_its_drawn_top_half()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            var camera = new SceneObject("Main").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 1, -6);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0, 0, 0, 1);
            var column = new SceneObject("Column");
            var lower = new SceneObject("Lower").Transform;
            lower.SetParent(column.Transform, keepWorldPose: false);
            var upper = new SceneObject("Upper").Transform;
            upper.SetParent(lower, keepWorldPose: false);
            // The upper bone sits at height 1, the seam between the two quads, and so becomes the
            // point the top half turns about.
            upper.LocalPosition = Vector3.UnitY;
            // Two quads of width 0.5 stacked to height 2, seen from both sides; the top row follows the upper bone.
            Vector3[] corners = [new(-0.25f, 0, 0), new(0.25f, 0, 0), new(-0.25f, 1, 0), new(0.25f, 1, 0), new(-0.25f, 2, 0), new(0.25f, 2, 0)];
            // Four triangles, two per quad. Appending the same indices in reverse order turns each
            // winding round, so the column shows whichever side is culled.
            int[] front = [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5];
            var skin = column.AddComponent<SkinnedMeshRenderer>();
            // A bind pose takes a mesh point into its bone's space. For the upper bone, which
            // rests at y = 1, that is a shift by -1: the top row at y = 2 becomes y = 1 there.
            // With the bones at rest the two cancel out and the mesh keeps its shape.
            skin.SharedMesh = new Mesh(corners, [[.. front, .. front.Reverse()]], bindPoses: [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
                boneWeights: [.. corners.Select(corner => corner.Y < 2 ? new BoneWeight(0, 1) : new BoneWeight(1, 1))]);
            skin.Bones = [lower, upper];
            var red = new Material(BuiltinShaders.UIDefault, "Red");
            red.SetColor("_Color", new Color(1, 0, 0));
            skin.SharedMaterial = red;
            var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3);
            var upright = new Vector3(0, 1.8f, 0);
            // The point 0.8 above the joint, turned by 60 degrees about z, moves to (-0.69, 0.4),
            // which is (-0.69, 1.4) in the world. That is outside the upright column, which is
            // 0.25 wide to each side, and on the middle line of the bent one.
            var bent = Vector3.UnitY + Vector3.Transform(new Vector3(0, 0.8f, 0), bend);

            Color At(Texture screen, Vector3 world)
            {
                var point = camera.WorldToScreenPoint(world);
                return screen.GetPixel((int)point.X, (int)point.Y);
            }

            var before = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());
            upper.LocalRotation = bend;
            var after = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            // Upright, the column covers the point at 1.8 and not the bent one. The point at
            // height 0.5 belongs to the lower bone and must be red both before and after.
            Assert.Equal((new Color(1, 0, 0), new Color(0, 0, 0), new Color(1, 0, 0)), (At(before, upright), At(before, bent), At(before, new Vector3(0, 0.5f, 0))));
            Assert.Equal((new Color(0, 0, 0), new Color(1, 0, 0), new Color(1, 0, 0)), (At(after, upright), At(after, bent), At(after, new Vector3(0, 0.5f, 0))));
        });
    }

    /// <summary>
    /// Compares three channels within 0.03, about 7 of 255 steps, and leaves alpha out.
    /// </summary>
    private static void Near(Color expected, Color seen) =>
        Assert.True(Math.Abs(seen.R - expected.R) < 0.03f && Math.Abs(seen.G - expected.G) < 0.03f && Math.Abs(seen.B - expected.B) < 0.03f, $"expected about {expected}, saw {seen}");

    /// <summary>
    /// Flattens colours into four bytes each, in the order red, green, blue, alpha, so a 2 by 2
    /// face becomes 16 bytes.
    /// </summary>
    private static byte[] Pixels(params Color[] colors) => [.. colors.SelectMany(color =>
    {
        var (r, g, b, a) = color.ToBytes();
        return new[] { r, g, b, a };
    })];

    /// <summary>
    /// Returns the renderer rather than the object, so that a caller can go on to set its rendering
    /// layers.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, Material material)
    {
        var cube = new SceneObject(name);
        cube.Transform.Position = position;
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The colour of "_Cube" in the direction of each point from the mesh's centre.</summary>
    private static Shader DirectionShader() => new(
        "Test/CubeDirection",
        [new ShaderProperty("_Cube", ShaderPropertyType.Cube)],
        "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nout vec3 direction;\nvoid main() { direction = vertexPosition; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n",
        "#version 330\nin vec3 direction;\nuniform samplerCube _Cube;\nout vec4 finalColor;\nvoid main() { finalColor = texture(_Cube, direction); }\n");

    /// <summary>
    /// Each stop doubles the light: 0.25 at 1 stop is 0.5, or 127.5 of 255, hence 128. Two to the
    /// power 200 is past the largest float, so that case and infinity test an overflowing factor,
    /// which must end at white. Black is the delicate part, since zero times infinity is not a
    /// number.
    /// </summary>
    [DisplayTheory]
    [InlineData(1f, 128)]
    [InlineData(200f, 255)]
    [InlineData(float.PositiveInfinity, 255)]
    public void An_exposure_of_any_number_of_stops_brightens_grey_as_far_as_white_and_leaves_black_black(float stops, int grey)
    {
        windowThread.Run(() =>
        {
            var window = windowThread.Window;
            var (width, height) = (window.Width, window.Height);
            using var backend = new RaylibBackend();
            var screen = new Texture(width, height);
            window.BeginFrame();
            try
            {
                // Only the left half is painted grey; the right half is left black for the second
                // check. The exposure command comes after the clear so that it works on the
                // painted picture.
                DrawCommand[] commands = [new ClearCommand(new PixelRect(0, 0, width / 2, height), new Color(0.25f, 0.25f, 0.25f)), new PostProcessCommand(stops, 0)];
                backend.Execute(new FrameDrawWork(width, height, [new RenderPass("Exposure", null, new PixelRect(0, 0, width, height), commands)]));
                backend.ReadPixels(null, screen);
            }
            finally
            {
                // The window is shared, so its frame must be closed even when drawing throws, or
                // the next test would begin a frame inside an open one.
                window.EndFrame();
            }

            // Samples the middle of each half. The allowance of 2 covers rounding of 127.5 either
            // way.
            Assert.InRange(screen.GetPixel(width / 4, height / 2).R * 255, grey - 2, grey + 2);
            Assert.Equal(new Color(0, 0, 0), screen.GetPixel(width * 3 / 4, height / 2));
        });
    }

    [DisplayFact]
    public void A_window_size_past_the_largest_side_is_refused_and_the_window_keeps_its_size()
    {
        windowThread.Run(() =>
        {
            var window = windowThread.Window;
            var size = (window.Width, window.Height);

            // One case breaks the limit by a single pixel in width, the other by a wide margin in
            // height, so both sides are checked.
            Assert.Throws<ArgumentOutOfRangeException>(() => window.Resize(DesktopOptions.MaxSide + 1, 100));
            Assert.Throws<ArgumentOutOfRangeException>(() => window.Resize(100, 100_000));
            // A whole frame passes before the size is compared, so a change that took effect late
            // would be noticed too.
            window.BeginFrame();
            window.EndFrame();

            Assert.Equal(size, (window.Width, window.Height));
        });
    }

    [DisplayFact]
    public void A_shader_that_does_not_compile_is_reported_once_with_the_compilers_words_and_draws_magenta()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            using var log = EngineLog.Capture();
            // The fragment stage uses two names it does not declare. The word "undeclared" is
            // looked for in the report later, which shows that the compiler's own message was
            // passed on.
            var broken = new Shader("Test/Broken", [], BuiltinShaders.ErrorShader.Passes[0].VertexSource, "#version 330\nvoid main() { finalColor = undeclared; }\n");
            var canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
            Box("First", canvas, 0, 0, 40, 40, Color.White).Material = new Material(broken, "Broken");
            // A second material on the same shader, and a second frame further down, give the
            // engine two more chances to repeat the report. Assert.Single requires one per shader,
            // not one per material or frame.
            Box("Second", canvas, 50, 0, 40, 40, Color.White).Material = new Material(broken, "AlsoBroken");

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());
            scene.DrawFrame(() => 0);

            Assert.Equal(new Color(1, 0, 1), screen.GetPixel(20, 20));
            Assert.Equal(new Color(1, 0, 1), screen.GetPixel(70, 20));
            var report = Assert.Single(log.Errors, entry => entry.Message.Contains("Test/Broken"));
            Assert.Contains("undeclared", report.Message);
        });
    }

    [DisplayFact]
    public void The_ui_glitch_shader_compiles_leaves_the_picture_clean_at_blend_0_and_darkens_its_scan_lines_at_blend_1()
    {
        windowThread.Run(() =>
        {
            using var scene = new WindowScene(windowThread.Window);
            using var log = EngineLog.Capture();
            // The shader is registered before the GlitchUI components are asked for their
            // materials.
            GlitchShader.Register();
            var canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
            var colour = new Color(0.2f, 0.6f, 0.8f);
            var clean = Box("Clean", canvas, 0, 0, 40, 40, colour).SceneObject.AddComponent<GlitchUI>().GetMaterial()!;
            // The scan lines are switched on here too, so a clean picture shows that blend 0
            // suppresses them, not that there was nothing to draw.
            clean.SetFloat(GlitchShader.Blend, 0f);
            clean.SetFloat(GlitchShader.ScanLine, 1f);
            var lined = Box("Lined", canvas, 50, 0, 40, 40, colour).SceneObject.AddComponent<GlitchUI>().GetMaterial()!;
            lined.SetFloat(GlitchShader.ScanLine, 1f);
            lined.SetFloat(GlitchShader.ScanLineInvWidth, 4f);

            var screen = scene.DrawFrame(() => ScreenCapture.CaptureAsTexture());

            // A local function with a bool result, which hides the asserting Near of the class and
            // can be used for counting.
            static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.02f && Math.Abs(a.G - b.G) < 0.02f && Math.Abs(a.B - b.B) < 0.02f;
            // Column 20 runs through the middle of the first box, and all 40 of its rows must keep
            // the box's colour.
            Assert.All(Enumerable.Range(0, 40), y => Assert.True(Near(colour, screen.GetPixel(20, y)), $"clean row {y}: {screen.GetPixel(20, y)}"));
            var column = Enumerable.Range(0, 40).Select(y => screen.GetPixel(70, y)).ToList();
            // About half of the 40 rows should be black and half untouched. The range of 16 to 24
            // allows for where the lines start and for up to 8 rows of in-between shades.
            Assert.InRange(column.Count(pixel => Near(pixel, new Color(0, 0, 0))), 16, 24);
            Assert.InRange(column.Count(pixel => Near(pixel, colour)), 16, 24);
            // A shader that fails to compile is logged as an error, so an empty log shows that
            // this one compiled.
            Assert.Empty(log.Errors);
        });
    }

    /// <summary>
    /// Ties a canvas to one camera, so its boxes are drawn by that camera and into that camera's
    /// target. The layer goes on the canvas object alone; callers that use a layer other than 0 set
    /// it on each box.
    /// </summary>
    private static Canvas CameraCanvas(string name, Camera camera, int layer)
    {
        var canvas = new SceneObject(name, withRect: true) { Layer = layer }.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        return canvas;
    }

    /// <summary>A plain image with its lower-left corner at (x, y) of the canvas's lower-left corner.</summary>
    private static Image Box(string name, Canvas canvas, float x, float y, float width, float height, Color color)
    {
        var box = new SceneObject(name, withRect: true);
        box.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var rect = box.RectTransform!;
        // With both anchors and the pivot at zero, the size is absolute and the anchored position
        // is the lower-left corner. A box at (150, 100) of size 40 by 40 therefore covers x 150 to
        // 190 and y 100 to 140.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        var image = box.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>An engine of this process drawing into the shared window through the desktop backend.</summary>
    private sealed class WindowScene : IDisposable
    {
        /// <summary>
        /// Borrowed from the fixture and shared with other tests, so Dispose leaves it open.
        /// </summary>
        private readonly DesktopWindow window;
        private readonly RaylibBackend backend = new();
        /// <summary>
        /// The host supplies the engine loop without a window of its own; frames move on only when
        /// DrawFrame steps it.
        /// </summary>
        private readonly HeadlessHost host = new();

        public RaylibBackend Backend => backend;

        public WindowScene(DesktopWindow window)
        {
            this.window = window;
            var rendering = RenderingSystem.For(host.Loop);
            rendering.Backend = backend;
            // The engine has to know the window's size, since canvas layout and WorldToScreenPoint
            // must agree with the pixels read back.
            rendering.SetScreenSize(window.Width, window.Height);
        }

        /// <summary>Runs one frame in the window and reads back what <paramref name="read"/> asks for before it is shown.</summary>
        public T DrawFrame<T>(Func<T> read)
        {
            // The step must run between BeginFrame and EndFrame to draw into the window, and the
            // read must come before EndFrame, which presents the picture. The finally block closes
            // the frame even if a step or a read throws, so the shared window stays usable.
            window.BeginFrame();
            try
            {
                host.Step();
                return read();
            }
            finally
            {
                window.EndFrame();
            }
        }

        public void Dispose()
        {
            // The engine goes first because it draws through the backend, which must outlive it.
            host.Dispose();
            backend.Dispose();
        }
    }
}
