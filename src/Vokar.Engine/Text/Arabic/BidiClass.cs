namespace Vokar.Engine.Text;

/// <summary>The bidirectional character types the reordering uses (a subset of the Unicode classes: no explicit embeddings or isolates).</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}
