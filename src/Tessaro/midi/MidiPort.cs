namespace Tessaro.Midi;

/// <summary>A port of the MIDI sequencer, as the Playing page lists it.</summary>
/// <param name="Name">
/// The port's name, which is also how a choice to connect it is remembered: the port's own name when
/// it starts with its client's, else "client:port" (so a synthesizer's "Synth input port" reads with
/// the synthesizer's name).
/// </param>
/// <param name="Direction">Whether the app listens to it or plays into it.</param>
/// <param name="Connected">True while the app is connected to it.</param>
public readonly record struct MidiPort(string Name, MidiPortDirection Direction, bool Connected)
{
    /// <summary>The name a port of <paramref name="client"/> called <paramref name="port"/> is listed and remembered by.</summary>
    public static string NameOf(string client, string port) =>
        port.StartsWith(client, StringComparison.Ordinal) ? port : client + ":" + port;
}
