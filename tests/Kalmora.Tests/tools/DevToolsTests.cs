/*
 * Checks the list of developer tools against the command line and the help text that present it.
 * Labels turns the shipped list into test cases, so a tool added to DevTools.All is tested for
 * parsing and for its mention in the help without further code. Lists built with a fault on
 * purpose pin down what DevTools.Problem reports.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Tools;

public sealed class DevToolsTests
{
    public static TheoryData<string> Labels()
    {
        var data = new TheoryData<string>();
        foreach (var tool in DevTools.All) data.Add(tool.Label);
        return data;
    }

    [Fact]
    public void The_shipped_list_is_sound_and_holds_every_tool_the_help_names()
    {
        Assert.Null(DevTools.Problem(DevTools.All));
        Assert.Equal(["cells"], DevTools.NamesOf(DevTools.GalleryOption));
        Assert.Equal(["sounds", "panels", "effects", "basics", "ads"], DevTools.NamesOf(DevTools.DemoOption));
        // The route preview has an input instead of a name, so NamesOf gives nothing; the next
        // check tells that apart from a tool missing from the list.
        Assert.Empty(DevTools.NamesOf(DevTools.PreviewRouteOption));
        Assert.Contains(DevTools.All, t => t.Option == DevTools.PreviewRouteOption);
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_command_line_chooses_each_tool_and_the_help_names_it(string label)
    {
        var tool = DevTools.All.Single(t => t.Label == label);
        var options = CommandLine.Parse([tool.Option, tool.Name ?? "routes/a.json"]).Options;

        Assert.NotNull(options);
        Assert.Same(tool, options.Tool);
        Assert.Contains(tool.Option, CommandLine.Usage);
        // The word boundaries keep a short name such as ads from being found inside a word like
        // loads.
        if (tool.Name != null) Assert.Matches($@"\b{tool.Name}\b", HelpOf(tool.Option));
    }

    /// <summary>The help text's lines of an option: its own line and those that carry on its description.</summary>
    private static string HelpOf(string option)
    {
        var lines = CommandLine.Usage.ReplaceLineEndings("\n").Split('\n');
        // The space after the option stops a longer option that starts with the same letters from
        // matching.
        int first = Array.FindIndex(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.True(first >= 0, $"the help has no line for {option}");
        // Continuation lines are told by their deep indent. The loop leaves last one past the
        // final one, which suits the exclusive end of the range below.
        int last = first + 1;
        while (last < lines.Length && lines[last].StartsWith("                 ", StringComparison.Ordinal)) last++;
        return string.Join("\n", lines[first..last]);
    }

    [Fact]
    public void The_game_is_no_tool_and_a_route_preview_starts_with_its_file_and_variant()
    {
        Assert.Null(CommandLine.Parse(["--seed", "3"]).Options!.Tool);

        var options = CommandLine.Parse(["--preview-route", "r.json", "--flip-v", "--inverse"]).Options!;
        var start = options.ToolStart("content", "data");

        Assert.Equal(new ToolStart("content", "data", "r.json", new RouteVariant(InverseMoving: true, FlipHorizontally: false, FlipVertically: true)), start);
    }

    public static TheoryData<string, string> BrokenLists => new()
    {
        { "twice", "tool --demo sounds is listed twice" },
        { "unknown option", "tool --show x: --show is not an option that chooses a tool (--gallery, --preview-route, --demo)" },
        { "empty name", "tool --demo: an empty name" },
        { "named and input", "option --gallery both names tools and takes a tool's input" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_list_with_a_fault_names_it_in_one_line(string fault, string line)
    {
        static DevTool Tool(string option, string? name) => new(option, name, NeedsContent: false, (_, _) => { });
        // The last arm serves "named and input" but would also take a key that is not listed, so a
        // new row in BrokenLists needs an arm of its own.
        IReadOnlyList<DevTool> tools = fault switch
        {
            "twice" => [.. DevTools.All, Tool("--demo", "sounds")],
            "unknown option" => [Tool("--show", "x")],
            "empty name" => [Tool("--demo", "")],
            _ => [Tool("--gallery", "cells"), Tool("--gallery", null)],
        };

        Assert.Equal(line, DevTools.Problem(tools));
    }
}
