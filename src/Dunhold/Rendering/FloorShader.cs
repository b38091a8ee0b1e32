namespace Dunhold.Rendering;

/// <summary>
/// The render bench's floor: fragment programs that paint every surface of the world and the
/// characters in its material's flat colour, unlit (no lights, fog, grain or display curve). Paired
/// with the scene's own vertex programs they draw the same meshes, in the same places and draw
/// calls, so a frame drawn with them costs what the triangles cost without their shading
/// (<see cref="SceneRenderer.ConstantShading"/>).
/// </summary>
internal static class FloorShader
{
    /// <summary>For the still world: the material's colour comes as a uniform.</summary>
    public const string Fragment = """
        #version 330
        uniform vec3 u_albedo;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(u_albedo, 1.0);
        }
        """;

    /// <summary>For the merged characters: each part's colour comes from the model program's vertex stage.</summary>
    public const string ModelFragment = """
        #version 330
        flat in vec3 u_albedo;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(u_albedo, 1.0);
        }
        """;
}
