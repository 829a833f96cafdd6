/*
 * Checks number mapping, text search and the list form of a dictionary by direct calls with fixed
 * inputs, without a scene or runtime.
 */
using Lorestone.Game.Core;
using Tavrin;

namespace Lorestone.Game.Tests.Core;

public sealed class TavrinExtensionsTests
{
    /// <summary>
    /// 15 lies one and a half times along 0 to 10, so it maps to 1.5 unclamped and 1 clamped; -5
    /// would give -0.5 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 0.5f)]
    [InlineData(15f, true, 1f)]
    [InlineData(15f, false, 1.5f)]
    [InlineData(-5f, true, 0f)]
    public void Map_scales_between_ranges_and_clamps_by_default(float value, bool clamped, float expected) =>
        Assert.Equal(expected, TavrinExtensions.Map(value, 0, 10, 0, 1, clamped), 5);

    /// <summary>
    /// The search goes on behind each match: "aa" in "aaaa" is found at 0 and 2, not at 1.
    /// </summary>
    [Theory]
    [InlineData("aaaa", "aa", new[] { 0, 2 })]
    [InlineData("a<br>b<br>", "<br>", new[] { 1, 6 })]
    [InlineData("abc", "x", new int[0])]
    public void AllIndexesOf_finds_every_occurrence_without_overlap(string text, string find, int[] expected) =>
        Assert.Equal(expected, text.AllIndexesOf(find));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AllIndexesOf_refuses_an_empty_search_text(string? find)
    {
        var e = Assert.Throws<ArgumentException>(() => "abc".AllIndexesOf(find!));
        Assert.Equal("value", e.ParamName);
        // ArgumentException adds the parameter name to its message, so just the beginning is
        // compared.
        Assert.StartsWith("the string to find may not be empty", e.Message);
    }

    [Fact]
    public void A_serialized_dictionary_round_trips_through_its_lists_and_later_keys_win()
    {
        var d = new SerializedDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        d.BeforeSave();
        Assert.Equal(new[] { "a", "b" }, d.keyData);
        Assert.Equal(new[] { 1, 2 }, d.valueData);

        // The third pair sets x again, from 1 to 3, which leaves x and y.
        var loaded = new SerializedDictionary<string, int> { keyData = { "x", "y", "x", "z" }, valueData = { 1, 2, 3 } };
        loaded.AfterLoad();
        Assert.Equal(2, loaded.Count);   // "z" has no value and is dropped
        Assert.Equal(3, loaded["x"]);
    }
}
