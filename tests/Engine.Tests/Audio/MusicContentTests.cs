namespace Lorestone.Engine.Tests.Audio;

/// <summary>Every piece of music in every bank renders clean through a whole loop (see <see cref="BankContentTests"/>).</summary>
public class MusicContentTests
{
    [Theory]
    [MemberData(nameof(BankContentTests.MusicBanks), MemberType = typeof(BankContentTests))]
    public void Every_piece_of_music_of_the_bank_renders_clean_through_its_loop(string bank) =>
        BankContentTests.RenderEvents(bank, music: true);
}
