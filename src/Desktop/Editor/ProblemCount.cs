namespace QuadShot.Desktop.Editor;

/// <summary>"1 problem", "3 problems": the editor's messages count what the check found.</summary>
internal static class ProblemCount
{
    public static string Of(int count) => count == 1 ? "1 problem" : $"{count} problems";
}
