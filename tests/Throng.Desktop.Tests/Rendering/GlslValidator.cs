using System.Diagnostics;

namespace Throng.Desktop.Tests.Rendering;

/// <summary>The reference GLSL compiler (glslangValidator, Debian's glslang-tools) when it is installed.</summary>
internal static class GlslValidator
{
    public static string? Path { get; } = Find();

    /// <summary>Compiles one stage ("vert" or "frag"); the compiler's complaints, or null when it compiles.</summary>
    public static string? Check(string source, string stage)
    {
        string file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"throng-shader-{Guid.NewGuid():N}.{stage}");
        File.WriteAllText(file, source);
        try
        {
            var info = new ProcessStartInfo(Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(file);
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : output.Result + errors;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "glslangValidator", "glslangValidator.exe" })
            {
                string candidate = System.IO.Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}

/// <summary>A test that needs the GLSL compiler; skipped, saying so, where it is not installed.</summary>
public sealed class ValidatorFactAttribute : FactAttribute
{
    public ValidatorFactAttribute()
    {
        if (GlslValidator.Path is null) Skip = "glslangValidator is not installed (Debian: glslang-tools); the window test compiles the shaders instead";
    }
}
