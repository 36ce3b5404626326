/*
 * Runs builds over source folders that are broken, empty, linked or fine, and checks both what is
 * reported and what is left on disk. Tests start from a BuiltFixture, change its source folder,
 * then either call ContentBuilder.Build in this process and catch its exception, or start the tool
 * as a child process through Run or RunWith and read its exit code and streams. The big theory
 * takes its rows from BadSources, and Apply turns each row's changes into files, links or pipes.
 * Snapshots of the output folders must be taken before the build that is meant to fail, as they
 * are the only record of the earlier state.
 */
using System.Diagnostics;
using Gantry.Tools.Build;
using Gantry.Tools.Signing;

namespace Gantry.Tools.Tests.Build;

public class BadSourceTests
{
    /// <summary>
    /// Splits the fixture's UI files over two bundles by path prefix. The fixture's login.mat
    /// already refers to ui/common/icons.spriteatlas, so ui/login.k needs ui/common.k; the row that
    /// uses these settings adds back.mat, which refers the other way and so closes the cycle.
    /// </summary>
    private const string CycleSettings = """
        { "bundles": [ { "name": "ui/common.k", "include": ["ui/common/"] }, { "name": "ui/login.k", "include": ["ui/login/"] } ] }
        """;

    /// <summary>
    /// Each row holds a label that is only shown when the assertion fails, the changes to apply in
    /// order to a good source folder, and text that one reported problem must contain. That text
    /// may be a part of the line: the _Cutoff row stops before the value, as 1e400 is beyond even a
    /// double (about 1.8e308), while the _Color row can name 1E+39, which fits a double but not a
    /// float (about 3.4e38). A row that changes build.json replaces the whole settings file, so
    /// anything it leaves out falls back to what the build does without it.
    /// </summary>
    public static TheoryData<string, (string Path, string Content)[], string> BadSources => new()
    {
        { "broken template", [("assets/ui/login/loginwindow.prefab", "{ \"root\": ")], "assets/ui/login/loginwindow.prefab: it is not a JSON object" },
        { "unknown component", [("assets/ui/login/loginwindow.prefab", "{\"root\":{\"components\":[{\"type\":\"Nope\"}]}}")], "unknown component type 'Nope'" },
        { "missing referenced asset", [("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/common/missing.png\"}}")],
            "assets/ui/login/login.mat: it refers to ui/common/missing.png, which is not among the asset sources" },
        { "reference of the wrong kind", [("assets/ui/login/loginwindow.prefab", "{\"root\":{\"components\":[{\"type\":\"ToolsTestIconHolder\",\"fields\":{\"icon\":{\"asset\":\"text/readme.txt\"}}}]}}")],
            "assets/ui/login/loginwindow.prefab: it refers to text/readme.txt as a Sprite, but that is a text" },
        { "bundle cycle", [("build.json", CycleSettings), ("assets/ui/login/extra.png", "@assets/ui/common/bg.png"), ("assets/ui/common/back.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/login/extra.png\"}}")],
            "bundles ui/common.k -> ui/login.k -> ui/common.k form a dependency cycle (ui/common/back.mat refers to ui/login/extra.png; ui/login/login.mat refers to ui/common/icons.spriteatlas)" },
        { "shader without passes", [("assets/shaders/fog.shader", "{\"name\":\"Test/Fog\",\"passes\":[]}")],
            "assets/shaders/fog.shader: asset shaders/fog.shader has an empty \"passes\" array" },
        { "damaged texture", [("assets/ui/common/bg.png", "not a png")], "assets/ui/common/bg.png: Texture 'bg' is not a readable image" },
        { "unknown extension", [("assets/ui/common/notes.xyz", "")], "assets/ui/common/notes.xyz: no asset kind is made from \".xyz\" files" },
        { "clip outside the raw files", [("build.json", "{ \"clips\": [ { \"raw\": \"../clip.mp4\", \"colours\": [\"red\", \"lime\", \"blue\", \"yellow\"] } ] }")],
            "build.json: clip \"../clip.mp4\" needs a lower-case relative raw path ending in \".mp4\"" },
        { "clip colour that is no colour", [("build.json", "{ \"clips\": [ { \"raw\": \"video/c.mp4\", \"colours\": [\"red\", \"lime\", \"blue\", \"red:s=9\"] } ] }")],
            "build.json: clip \"video/c.mp4\" needs four colours, each a colour name or 0xRRGGBB" },
        { "clip of an odd size", [("build.json", "{ \"clips\": [ { \"raw\": \"video/c.mp4\", \"colours\": [\"red\", \"lime\", \"blue\", \"0x00ff00\"], \"width\": 33 } ] }")],
            "build.json: clip \"video/c.mp4\" needs an even width and height from 16 to 1920" },
        { "misspelt setting", [("build.json", "{ \"platfrom\": \"android\" }")], "build.json: Could not find member 'platfrom'" },
        { "unknown platform", [("build.json", "{ \"platform\": \"amiga\" }")], "build.json: \"amiga\" is not a platform" },
        { "font file not installed", [("build.json", "{ \"fonts\": [ { \"asset\": \"ui/fonts/a.asset\", \"file\": \"NoSuchFont.ttf\" } ] }")], "build.json: font file \"NoSuchFont.ttf\" is not installed" },
        { "font file given as a path", [("build.json", "{ \"fonts\": [ { \"asset\": \"ui/fonts/a.asset\", \"file\": \"../../etc/passwd\" } ] }")], "build.json: font file \"../../etc/passwd\" must be a plain file name" },
        { "font asset given twice", [("build.json", "{ \"fonts\": [ { \"asset\": \"ui/fonts/a.asset\", \"file\": \"DejaVuSans.ttf\" }, { \"asset\": \"ui/fonts/a.asset\", \"file\": \"DejaVuSerif.ttf\" } ] }")],
            "build.json: font asset \"ui/fonts/a.asset\" is given twice" },
        { "font asset over an asset source", [("build.json", "{ \"fonts\": [ { \"asset\": \"config/tuning.asset\", \"file\": \"DejaVuSans.ttf\" } ] }")],
            "build.json: font \"config/tuning.asset\" would make assets/config/tuning.asset, which is also an asset source" },
        { "font file over an asset source", [("build.json", "{ \"fonts\": [ { \"asset\": \"ui/fonts/a.asset\", \"file\": \"DejaVuSans.ttf\" } ] }"), ("assets/ui/fonts/files/dejavusans.ttf", "@assets/fonts/regular.ttf")],
            "build.json: font \"ui/fonts/a.asset\" would make assets/ui/fonts/files/dejavusans.ttf, which is also an asset source" },
        { "font asset not lower case", [("build.json", "{ \"fonts\": [ { \"asset\": \"UI/Fonts/A.asset\", \"file\": \"DejaVuSans.ttf\" } ] }")], "build.json: font asset \"UI/Fonts/A.asset\" needs a lower-case relative path" },
        { "orphan import settings", [("assets/ui/nothing.png.import", "{}")], "assets/ui/nothing.png.import: there is no assets/ui/nothing.png" },
        { "scene sharing a bundle", [("build.json", "{ \"bundles\": [ { \"name\": \"world.k\", \"include\": [\"maps/\", \"text/\"] } ] }")],
            "bundle world.k: scenes (maps/battle_01.scene) cannot share a bundle with other assets" },
        { "raw file in the build's place", [("raw/bundle_pack_info", "{}")], "raw/bundle_pack_info: the build writes bundle_pack_info itself" },
        { "not a script under lua", [("lua/readme.txt", "")], "lua/readme.txt: only \".lua\" scripts belong under lua/" },
        { "paths differing in case", [("assets/text/README.txt", "")], "assets/: text/README.txt and text/readme.txt differ only in case" },
        { "empty settings", [("build.json", " \n")], "build.json: the file is empty" },
        { "null setting", [("build.json", "{ \"languages\": null }")], "build.json: Required property 'languages' expects a non-null value" },
        { "null in a settings list", [("build.json", "{ \"bundles\": [ { \"name\": \"ui/common.k\", \"include\": [null] } ] }")], "build.json: the bundle \"ui/common.k\" include list holds null" },
        { "version path leading out", [("build.json", "{ \"version\": { \"versionPath\": \"../../elsewhere\" } }")], "build.json: version path \"../../elsewhere\" needs a relative path without \"..\"" },
        { "version mark with a path", [("build.json", "{ \"version\": { \"spMark\": \"../../elsewhere\" } }")], "build.json: version spMark \"../../elsewhere\" must be a plain name" },
        { "settings that are not an object", [("build.json", "null")], "build.json: the settings must be a JSON object" },
        { "script that does not compile", [("lua/ui/broken.lua", "local x = = 1")], "lua/ui/broken.lua:1: unexpected symbol near '='" },
        { "file name that is not UTF-8", [("raw/config", Invalid)], "the file name is not valid UTF-8" },
        { "file link leading outside", [("raw/passwd", Link + "/etc/passwd")], "raw/passwd: the link leads outside the source folder or to nothing" },
        { "folder link leading outside", [("lua/stolen", Link + "/etc")], "lua/stolen: the link leads outside the source folder or to nothing" },
        { "dangling link", [("assets/ui/gone.png", Link + "nowhere.png")], "assets/ui/gone.png: the link leads outside the source folder or to nothing" },
        { "display node index twice", [("assets/ui/login/showcase.prefab", "{\"root\":{\"name\":\"View\",\"components\":[{\"type\":\"DisplayNodeGroup\"}],\"children\":[{\"name\":\"Front0\",\"components\":[{\"type\":\"DisplayNode\"}]},{\"name\":\"Back0\",\"components\":[{\"type\":\"DisplayNode\"}]}]}}")],
            "assets/ui/login/showcase.prefab: display nodes \"Front0\" and \"Back0\" of the view \"View\" both have the index 0 in their names" },
        { "link to itself", [("assets/ui/self.png", Link + "self.png")], "assets/ui/self.png: the link leads outside the source folder or to nothing" },
        { "named pipe", [("raw/config/pipe.txt", Fifo)], "raw/config/pipe.txt: it is a named pipe, not a regular file" },
        { "link to a named pipe", [("assets/text/pipe.txt", Fifo), ("lua/ui/pipe.lua", Link + "../../assets/text/pipe.txt")], "lua/ui/pipe.lua: it is a named pipe, not a regular file" },
        { "named pipe as settings", [("build.json", Fifo)], "build.json: it is a named pipe, not a regular file" },
        { "font file that is no font", [("assets/fonts/regular.ttf", "fixture font, no tables")], "assets/fonts/regular.ttf: 'regular' has no readable font face 0" },
        { "empty font file", [("assets/fonts/regular.ttf", "")], "assets/fonts/regular.ttf: 'regular' is not a font file" },
        { "machine font face past the file's faces", [("build.json", "{ \"fonts\": [ { \"asset\": \"ui/fonts/a.asset\", \"file\": \"DejaVuSans.ttf\", \"face\": 1 } ] }")],
            "assets/ui/fonts/a.asset: 'dejavusans' has no readable font face 1" },
        { "font asset face past the file's faces", [("assets/ui/fonts/b.asset", "{ \"type\": \"TextMeshFontAsset\", \"fields\": { \"font\": { \"asset\": \"fonts/regular.ttf\" }, \"faceIndex\": 4 } }")],
            "assets/ui/fonts/b.asset: 'regular' has no readable font face 4" },
        { "material of a shader that does not exist", [("assets/ui/login/login.mat", "{\"shader\":\"No/Such\"}")],
            "assets/ui/login/login.mat: its shader \"No/Such\" is neither built in nor made by a shader source" },
        { "material float past a float's range", [("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"floats\":{\"_Cutoff\":1e400}}")],
            "assets/ui/login/login.mat: floats._Cutoff is " },
        { "material colour past a float's range", [("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"colors\":{\"_Color\":[1,1,1e39,1]}}")],
            "assets/ui/login/login.mat: colors._Color[2] is 1E+39, which is no finite float" },
        { "path longer than the system opens", [("raw/deep", Deep)], "its full path is longer than the 4095 bytes the system opens" },
    };

    // Change markers: "@path" copies a source file, Link + target makes a symbolic link, Invalid a file whose name is not UTF-8 in that folder, Fifo a named pipe,
    // Deep a file below that folder whose full path is longer than 4 KB.
    private const string Link = "link:";
    /// <summary>
    /// Apply makes 22 nested folders with names of 200 letters below the given path. With the
    /// separators that is 22 * 201 = 4422 bytes, past the 4095 named in the expected message,
    /// though each single name stays under the usual 255-byte limit for one name.
    /// </summary>
    private const string Deep = "deep";
    /// <summary>
    /// This marker and the ones for the deep path and the pipe are compared with the whole content,
    /// whereas the link marker is a prefix with its target after it. No row can therefore write a
    /// file whose entire text is one of these words.
    /// </summary>
    private const string Invalid = "not-utf8";
    private const string Fifo = "fifo";

    /// <summary>
    /// Needs a Unix-like system with bash and mkfifo for some rows, as well as the right to create
    /// symbolic links.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_fails_the_build_with_a_message_naming_the_file_and_leaves_the_previous_output_as_it_was(
        string problem, (string Path, string Content)[] changes, string message)
    {
        // The fixture builds its sources on construction unless told otherwise, so a good package
        // and patch folder stand here before anything is broken.
        using var fixture = new BuiltFixture();
        // Taken before the changes and the failing build; taken later, the comparison below would
        // only hold the output against itself.
        var (package, patch) = (BuiltFixture.Files(fixture.Package), BuiltFixture.Files(fixture.Patch));
        // The source folder alone is changed, in row order, so a later change in a row can rely on
        // files made by an earlier one.
        foreach (var (path, content) in changes) Apply(fixture, path, content);

        // The same output folders as in the first build are passed, so a build that wrote in place
        // before finding the problem would show up as a difference.
        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // One matching line is enough, because a single change may lead to further problems. The
        // label and the full message are printed on failure, since the row itself is hard to read
        // in test output.
        Assert.True(failure.Problems.Any(line => line.Contains(message)), $"{problem}: {failure.Message}");
        Assert.Equal(package, BuiltFixture.Files(fixture.Package));
        Assert.Equal(patch, BuiltFixture.Files(fixture.Patch));
        // Catches work folders left beside the outputs: any fourth entry in the root fails the
        // test. The names are sorted because the file system gives them in no fixed order.
        Assert.Equal(["package", "patch", "source"], Directory.GetFileSystemEntries(fixture.Root).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The lua folder exists but has no files in it, so this also shows that folders alone do not
    /// count as something to build.
    /// </summary>
    [Fact]
    public void An_empty_source_folder_fails_the_build_naming_the_folder()
    {
        // Without the first build there is no package folder, which lets the last assertion prove
        // that the failed build did not create one.
        using var fixture = new BuiltFixture(build: false);
        var empty = Directory.CreateDirectory(Path.Combine(fixture.Root, "empty")).FullName;
        Directory.CreateDirectory(Path.Combine(empty, "lua"));

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(empty, fixture.Package));

        Assert.Contains($"{empty}: the source folder holds nothing to build", failure.Message);
        Assert.False(Directory.Exists(fixture.Package));
    }

    /// <summary>
    /// Makes the failure come from writing the output rather than from the sources, which are valid
    /// here. The package path is usable and only the patch path is not, so a build that put the
    /// package in place and then gave up on the patch would be caught.
    /// </summary>
    [Fact]
    public void A_build_whose_output_cannot_be_put_in_place_leaves_the_previous_package_as_it_was()
    {
        using var fixture = new BuiltFixture();
        var before = BuiltFixture.Files(fixture.Package);
        // The new script must change the package's content. With unchanged sources a rebuilt
        // package would have the same bytes as the old one, and a wrongly replaced package would
        // go unnoticed.
        fixture.WriteSource("lua/ui/extra.lua", "return 1");
        var blocked = Path.Combine(fixture.Root, "blocked");
        // A regular file at this path means no folder can be created below it, so placing the
        // patch folder fails with an I/O error.
        File.WriteAllText(blocked, "a file where the patch folder's parent should be");

        // ThrowsAny also accepts types derived from IOException, as the exact one depends on which
        // file operation fails first.
        Assert.ThrowsAny<IOException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, Path.Combine(blocked, "patch")));

        Assert.Equal(before, BuiltFixture.Files(fixture.Package));
    }

    /// <summary>
    /// Covers links whose targets stay in the source folder, in contrast to the rows above whose
    /// links lead outside or nowhere.
    /// </summary>
    [Fact]
    public void Links_inside_the_source_are_followed_and_a_loop_is_walked_once()
    {
        using var fixture = new BuiltFixture(build: false);
        File.CreateSymbolicLink(fixture.SourceFile("raw/linked.txt"), fixture.SourceFile("raw/config/patchtxt.txt"));
        Directory.CreateSymbolicLink(fixture.SourceFile("raw/again"), fixture.SourceFile("raw/config"));
        // Points from raw/config back to its own ancestor raw, so a walk that followed it blindly
        // would go through config/loop/config/loop and on without end.
        Directory.CreateSymbolicLink(fixture.SourceFile("raw/config/loop"), fixture.SourceFile("raw"));

        ContentBuilder.Build(fixture.Source, fixture.Package);

        var text = File.ReadAllBytes(fixture.SourceFile("raw/config/patchtxt.txt"));
        // The linked file and the file below the linked folder must arrive under the link's own
        // path with the target's bytes.
        Assert.Equal(text, File.ReadAllBytes(Path.Combine(fixture.Packaged, "linked.txt")));
        Assert.Equal(text, File.ReadAllBytes(Path.Combine(fixture.Packaged, "again", "patchtxt.txt")));
        // This folder would appear if the walk had entered raw a second time through the loop.
        Assert.False(Directory.Exists(Path.Combine(fixture.Packaged, "config", "loop", "config")));
    }

    /// <summary>
    /// Carries out one change of a row, picking the action by the content's marker and falling back
    /// to writing the content as text. Shell commands make what the file API here cannot: a name
    /// holding the bytes FF FE, which are not valid in UTF-8, a pipe, and a path too long to open
    /// at once. In the bash calls the argument after the script becomes $0, so the path is $1 and
    /// the long folder name is $2.
    /// </summary>
    private static void Apply(BuiltFixture fixture, string path, string content)
    {
        // For the name that is not UTF-8 this is the folder that receives the file, not the file
        // itself, so that folder must already exist.
        var full = fixture.SourceFile(path);
        // Copies, links and pipes need their parent folder to be there, and rows may name new
        // folders such as ui/fonts/files.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // mkfifo refuses a path that exists, as build.json may when a pipe is to take its place.
        // Deleting a file that is not there does nothing.
        if (content == Fifo) File.Delete(full);
        // The copy does not overwrite, so a row with the copy marker has to name a path the
        // fixture does not have yet, or the test stops here with an exception. The source path
        // after the marker is relative to the source folder too.
        if (content.StartsWith('@')) File.Copy(fixture.SourceFile(content[1..]), full);
        else if (content.StartsWith(Link, StringComparison.Ordinal)) File.CreateSymbolicLink(full, content[Link.Length..]);
        else if (content == Invalid) Process.Start("bash", ["-c", "touch \"$1\"/$'\\xff\\xfe.txt'", "touch", full])!.WaitForExit();
        else if (content == Fifo) Process.Start("mkfifo", [full])!.WaitForExit();
        // Each step is made from the one above it, as the system opens no path that long.
        else if (content == Deep) Process.Start("bash", ["-c", "mkdir -p \"$1\" && cd \"$1\" && for i in $(seq 22); do mkdir \"$2\" && cd \"$2\"; done && touch f.txt", "deep", full, new string('d', 200)])!.WaitForExit();
        else fixture.WriteSource(path, content);
    }

    /// <summary>
    /// Runs the tool three times on one fixture to pin the exit codes: 0 for a finished build, 1
    /// for problems in the sources and 2 for wrong arguments. The order matters, as the broken
    /// material is only written after the good run.
    /// </summary>
    [Fact]
    public void The_command_line_builds_and_reports_or_fails_with_the_problems_and_a_non_zero_exit()
    {
        using var fixture = new BuiltFixture(build: false);
        // The tool's process knows no test component types.
        fixture.WriteSource("assets/ui/login/loginwindow.prefab", "{\"root\":{\"name\":\"LoginWindow\"}}");
        File.Delete(fixture.SourceFile("assets/config/tuning.asset"));

        var (code, output, errors) = Run("build", fixture.Source, fixture.Package, "--patch", fixture.Patch);
        // The error text is passed as the assertion's message, so a failed run shows its cause and
        // not just a wrong code.
        Assert.True(code == 0, errors);
        Assert.Contains(Path.Combine(fixture.Packaged, "bundle_pack_info"), output);
        Assert.Matches(@"\d+ files, \d+ bytes", output);
        Assert.Empty(errors);

        // Replaces the fixture's valid material with one whose texture is not among the sources,
        // the same fault as in one of the theory's rows, to show that build problems reach the
        // error stream.
        fixture.WriteSource("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/common/missing.png\"}}");
        (code, _, errors) = Run("build", fixture.Source, fixture.Package);
        Assert.Equal(1, code);
        Assert.Contains("refers to ui/common/missing.png", errors);

        (code, _, errors) = Run("build", fixture.Source);
        // The output folder is missing from the arguments, so the usage text is expected instead
        // of any report on the sources, which are still broken at this point.
        Assert.Equal(2, code);
        Assert.Contains("Usage: gantry-tools build SOURCE OUT", errors);
    }

    /// <summary>
    /// Checks that a key which cannot be read is reported like any other build problem, with exit
    /// code 1 and a message naming the file, and that no package folder appears.
    /// </summary>
    [Fact]
    public void A_signing_key_file_that_holds_no_key_fails_the_build_with_its_message_and_writes_nothing()
    {
        using var fixture = new BuiltFixture(build: false);
        // The child process cannot resolve component types defined in the tests, so the sources
        // are reduced as in the command line test. That leaves the key as the reason for the
        // failure.
        fixture.WriteSource("assets/ui/login/loginwindow.prefab", "{\"root\":{\"name\":\"LoginWindow\"}}");
        File.Delete(fixture.SourceFile("assets/config/tuning.asset"));
        // Lies in the fixture's root and not in its source folder, so the build does not meet it
        // as a source file.
        var key = Path.Combine(fixture.Root, "signing-key");
        File.WriteAllText(key, "not a key");

        // The variable is set for the child only; setting it in this process could reach other
        // tests running at the same time.
        var (code, _, errors) = RunWith(new Dictionary<string, string> { [SigningKey.PathVariable] = key }, "build", fixture.Source, fixture.Package);

        Assert.Equal(1, code);
        Assert.Contains($"{key} is not an Ed25519 private key", errors);
        // That phrase is what the .NET runtime prints when an exception ends the process, so its
        // absence shows the tool handled the error itself.
        Assert.DoesNotContain("Unhandled exception", errors);
        Assert.False(Directory.Exists(fixture.Package));
    }

    /// <summary>
    /// Each row pairs the arguments with words that must all occur in the standard output; the row
    /// for one command also expects that command's own arguments.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, new[] { "build" })]
    [InlineData(new[] { "-h" }, new[] { "build" })]
    [InlineData(new[] { "build", "--help" }, new[] { "SOURCE", "OUT", "--patch" })]
    public void Help_describes_the_commands_and_their_arguments_and_exits_0(string[] arguments, string[] described)
    {
        var (code, output, _) = Run(arguments);

        Assert.Equal(0, code);
        Assert.All(described, name => Assert.Contains(name, output));
    }

    /// <summary>
    /// Each row must end with the argument that is wrong, because the test looks for the last one
    /// in the error text: the unknown command in the first row, the unknown option --fast in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("serve-everything")]
    [InlineData("build", "a", "b", "--fast")]
    public void A_usage_error_exits_2_with_the_usage_line(params string[] arguments)
    {
        var (code, _, errors) = Run(arguments);

        Assert.Equal(2, code);
        Assert.Contains(arguments[^1], errors);
        Assert.Contains("Usage: gantry-tools", errors);
    }

    /// <summary>
    /// Adds no variables, so the tool sees the same environment as the test process.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] arguments) => RunWith(new Dictionary<string, string>(), arguments);

    /// <summary>
    /// Starts the tool's assembly from the test's output folder with the dotnet host, waits for it
    /// to end and returns its exit code with both streams in full.
    /// </summary>
    private static (int Code, string Output, string Errors) RunWith(IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gantry-tools.dll"));
        // ArgumentList passes each value as one argument, so paths with spaces need no quoting.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Environment starts out as a copy of this process's variables; entries given here are
        // added or replace those of the same name.
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Must start before the blocking read of standard output. If the streams were read one
        // after the other, a child that filled the unread pipe would wait for this process while
        // this process waited for it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        // The end of the output does not mean the process has ended, and ExitCode throws while it
        // is still running.
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }
}
