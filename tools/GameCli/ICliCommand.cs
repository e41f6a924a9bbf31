namespace GameCli;

/// <summary>One command of the tool: add a class implementing this in its own file and it is listed and dispatched.</summary>
public interface ICliCommand
{
    /// <summary>The word that selects the command ("check").</summary>
    string Name { get; }
    /// <summary>One line of usage text.</summary>
    string Usage { get; }
    /// <summary>Runs with the arguments after the command word; returns the exit code.</summary>
    int Run(string[] args);
}
