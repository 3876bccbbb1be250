namespace Pavrin.Fuzz;

/// <summary>
/// One decoder under fuzzing: its seeds (made by the project's own writers, plus the kept defects of its
/// kind) and one run of an input. A run may reject the input in the decoder's documented way; anything
/// else it throws is a finding.
/// </summary>
internal abstract class FuzzTarget
{
    /// <summary>The target's name on the command line, and its folder under defects/.</summary>
    public abstract string Name { get; }

    /// <summary>Folders under defects/ whose files join the seeds.</summary>
    public virtual string[] DefectFolders => [Name];

    /// <summary>The input a kept defect file of <paramref name="folder"/> stands for (by default its bytes).</summary>
    public virtual byte[] FromDefect(string folder, byte[] bytes) => bytes;

    /// <summary>Inputs written by the project's writers.</summary>
    public abstract IEnumerable<byte[]> Seeds();

    /// <summary>Decodes the input. Returns normally when the decoder accepted it or refused it as it
    /// promises to; throws anything else.</summary>
    public abstract void Run(byte[] input);

    /// <summary>Before the first input and after the last: what the target needs around it.</summary>
    public virtual void Open() { }

    public virtual void Close() { }
}
