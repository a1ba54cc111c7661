using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Skins a mesh on the GPU: each vertex is moved by up to four joint matrices (the
/// <c>boneMatrices</c> uniform that raylib fills from a mesh's bone matrices when it draws it) and
/// coloured like raylib's default shader (vertex colour × texture × diffuse colour), unlit.
/// </summary>
public static class SkinningShader
{
    /// <summary>The most joints one mesh may use.</summary>
    public const int MaxJoints = 128;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[128];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec4 skinned = vertexBoneWeights.x * (boneMatrices[int(vertexBoneIds.x)] * p)
                         + vertexBoneWeights.y * (boneMatrices[int(vertexBoneIds.y)] * p)
                         + vertexBoneWeights.z * (boneMatrices[int(vertexBoneIds.z)] * p)
                         + vertexBoneWeights.w * (boneMatrices[int(vertexBoneIds.w)] * p);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(skinned.xyz, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>Compiles the shader; throws when the driver refuses it.</summary>
    public static Shader Load()
    {
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the skinning shader could not be compiled");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.BoneMatrices] = RL.GetShaderLocation(shader, "boneMatrices");
            shader.Locs[(int)ShaderLocationIndex.VertexBoneIds] = RL.GetShaderLocationAttrib(shader, "vertexBoneIds");
            shader.Locs[(int)ShaderLocationIndex.VertexBoneWeights] = RL.GetShaderLocationAttrib(shader, "vertexBoneWeights");
        }
        return shader;
    }
}
