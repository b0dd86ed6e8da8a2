using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Tessaro.Generators;

/// <summary>
/// Writes the code that the 88 keys repeat: the runtime key table, the 52 pressed flags of the run
/// state, the note player's 528 clip fields and 88 note operations, and the 88 key controls.
/// </summary>
[Generator]
public sealed class KeyGenerator : IIncrementalGenerator
{
    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(ctx =>
        {
            ctx.AddSource("KeyTable.g.cs", SourceText.From(Sources.RuntimeTable(), Encoding.UTF8));
            ctx.AddSource("Global.PressedFlags.g.cs", SourceText.From(Sources.PressedFlags(), Encoding.UTF8));
            ctx.AddSource("AudioController.Keys.g.cs", SourceText.From(Sources.NotePlayer(), Encoding.UTF8));
            ctx.AddSource("KeyControls.g.cs", SourceText.From(Sources.KeyControls(), Encoding.UTF8));
        });
    }
}
