using System.Diagnostics;
using Xunit;

namespace Engine.Tests;

/// <summary>Starts the game's command-line tool (copied beside the tests) as a child process with redirected output.</summary>
public static class GameCliProcess
{
    public static Process Start(params string[] args)
    {
        var cli = Path.Combine(AppContext.BaseDirectory, "GameCli.dll");
        Assert.True(File.Exists(cli), $"GameCli.dll is missing beside the tests ({cli})");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(cli);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
