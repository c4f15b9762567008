namespace Zolvane.Engine.TextEngine;

/// <summary>Bidirectional character types, the subset the resolver uses (no explicit embeddings).</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, AN, ES, ET, CS, NSM, BN, WS, ON,
}
