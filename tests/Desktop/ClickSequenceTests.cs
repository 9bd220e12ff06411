using QuadShot.Desktop.Input;

namespace QuadShot.Tests.Desktop;

/// <summary>Which raw left-button events, against Raylib's button after each poll, are a click Raylib lost.</summary>
public class ClickSequenceTests
{
    // Each poll: the raw events drained after it ('v' press, '^' release), then Raylib's button ('D' down, '-' up)
    // and whether the window has focus with the pointer inside ('i', or 'o' outside); '!' where a lost click is told.
    [Theory]
    [InlineData("between two polls", "v^ -i !")]
    [InlineData("two between two polls count once", "v^v^ -i !")]
    [InlineData("held across polls", "v Di,  Di,^ -i")]
    [InlineData("press seen late by Raylib", "v -i,  Di,^ -i")]
    [InlineData("released before the raw release was read", "v^ Di,  -i")]
    [InlineData("outside the window or unfocused", "v^ -o,v^ -i !")]
    [InlineData("a release without its press", "^ -i")]
    [InlineData("quick, then held, then quick", "v^ -i !,v Di,^ -i,v^ -i !")]
    public void A_click_is_lost_only_when_raylib_never_saw_it_down(string _, string polls)
    {
        var clicks = new ClickSequence();
        foreach (var poll in polls.Split(','))
        {
            var parts = poll.Trim().Split(' ');
            int at = parts.Length > 1 && parts[0].Length > 0 && parts[0][0] is 'v' or '^' ? 1 : 0;
            foreach (char c in at == 1 ? parts[0] : string.Empty)
            {
                clicks.Raw(press: c == 'v');
            }

            string state = parts[at];
            bool told = parts.Length > at + 1 && parts[at + 1] == "!";
            Assert.Equal(told, clicks.Poll(down: state[0] == 'D', inside: state[1] == 'i'));
        }
    }
}
