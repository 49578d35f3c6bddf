namespace Engine.Rendering;

/// <summary>Which of the engine's own GPU programs draws with a shader.</summary>
internal enum ShaderProgram
{
    /// <summary>A name the engine does not ship: drawn as <see cref="Lit"/>, reported as not supported.</summary>
    Unknown,

    /// <summary>UI and sprite shaders, drawn by the canvas and sprite path.</summary>
    Sprite,

    /// <summary>Textured and tinted, no lighting.</summary>
    Unlit,

    /// <summary>Textured and tinted, lit by the ambient light and one directional light.</summary>
    Lit,

    /// <summary>A flat colour ("_Color1" or "_Color"), blended by its alpha: the silhouette of a character.</summary>
    Silhouette,

    /// <summary>Added light: the texture times the tint, added to what is behind.</summary>
    Additive,

    /// <summary>Projects "_ShadowTex" (faded by "_FalloffTex" along the depth) onto what is drawn, darkening it.</summary>
    ProjectedShadow,

    /// <summary>The shadow image's tone pass: the material colour laid over the picture (white stays white).</summary>
    ShadowTone,

    /// <summary>Full-screen: a copy tinted by "_Color".</summary>
    Copy,

    /// <summary>Full-screen: fades to black with "_Range" (0 black, 1 the picture).</summary>
    Fade,

    /// <summary>Full-screen: grey by luminance.</summary>
    Gray,

    /// <summary>Full-screen: a blur toward "_CenterX", "_CenterY" by "_Strength".</summary>
    RadialBlur,

    /// <summary>Full-screen: a wobble of "_Amplitude" at "_Speed".</summary>
    Waves,

    /// <summary>Full-screen: a ring wave from "_startPos" at "_curWaveDis".</summary>
    Waves2,

    /// <summary>Full-screen: the mean of four taps (a blur or down-sampling step).</summary>
    FourTap,

    /// <summary>Full-screen: mixes the picture with the blurred "_SrcTex" by "_MaskTex".</summary>
    BlurFinal,

    /// <summary>Full-screen bloom passes: 0 bright parts, 1 blur, 2 adds them to the picture.</summary>
    Bloom,
}
