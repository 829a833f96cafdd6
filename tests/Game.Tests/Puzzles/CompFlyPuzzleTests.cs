/*
 * Feeds the companion-flight puzzle broken setups as scene text and checks that each gives one
 * error naming the scene file and object. It then tries to start the puzzle and make a pick, and
 * expects it to stay idle on the neutral symbol.
 */
using Lorestone.Game.Puzzles;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Puzzles;

/// <summary>Companion-flight puzzles a designer set up wrong: reported with the file; the start switch does nothing.</summary>
public sealed class CompFlyPuzzleTests
{
    private static string Scene(string walls, string data) => $$"""
  - name: Slot A
    components: [{ kind: CompFlyWallSymbol, SymbolIndex: 1 }]
  - name: Symbol
    components:
      - kind: Animator
        _controller: animation/FlightSymbol.animator.yaml
      - kind: CompFlyPuzzle
        _wallSymbols: {{walls}}
        _symbolData: {{data}}
        _symbolAnimator: "/Symbol:Animator"
        _symbolRen: "/Symbol/Sprite/Face:SpriteRenderer"
    children:
    - name: Sprite
      children:
      - { name: Face, components: [{ kind: SpriteRenderer, Sprite: art/symbols.svg#spark }] }

""";

    /// <summary>
    /// Wall list, symbol data and expected message. The first three rows each break one setting;
    /// the last is set up correctly and fails only because the scene has no companion.
    /// </summary>
    public static TheoryData<string, string, string> Bad => new()
    {
        { "[]", "[{ SymbolID: -1 }, { SymbolID: 1 }]", "has no wall symbols to visit" },
        { "[\"/Slot A:CompFlyWallSymbol\"]", "[{ SymbolID: 1 }]", "has no neutral symbol (SymbolID -1)" },
        { "[\"/Slot A:CompFlyWallSymbol\"]", "[{ SymbolID: -1 }, { SymbolID: 2 }]", "wall symbol 0 wants symbol 1, which _symbolData does not hold" },
        { "[\"/Slot A:CompFlyWallSymbol\"]", "[{ SymbolID: -1 }, { SymbolID: 1 }]", "finds no companion" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_puzzle_that_cannot_run_is_reported_with_the_file_and_does_not_start(string walls, string data, string message)
    {
        using var s = new WorldScene(Scene(walls, data));
        s.Step(2);
        // None of these scenes has a companion, so a single error also shows that a broken setting
        // is not followed by a second report about that.
        var error = Assert.Single(s.Errors);
        Assert.Contains("scenes/World.scene.yaml /Symbol", error);
        Assert.Contains(message, error);
        var p = s.Get<CompFlyPuzzle>("/Symbol");
        p.StartPuzzle();
        // Symbol 1 is the one Slot A wants, so even a right pick must change nothing.
        p.OnInteractableTriggered(1);
        s.Run(1f);
        Assert.False(p.IsRunning);
        Assert.Equal(-1, p.ShownSymbol);
    }
}
