using Tarnwick.Engine.Ui;

/// <summary>
/// Extra space between the characters of a text and between its lines. Each character after the first of
/// its line moves right by <see cref="spacing_x"/> per character before it on the line, and each line
/// after the first moves down by <see cref="spacing_y"/> per line above it. A character whose left edge is
/// not more than 10 units right of the left edge of its line's first character starts the next line.
/// </summary>
public class TextSpacing : BaseMeshEffect
{
    const int VerticesPerCharacter = 6;
    const float NewLineSlack = 10;

    public float spacing_x;
    public float spacing_y;

    List<UiVertex>? mVertexList;

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (spacing_x == 0 && spacing_y == 0 || !IsActiveAndEnabled || mesh.VertexCount == 0) return;
        var list = mVertexList ??= new List<UiVertex>();
        mesh.GetTriangleStream(list);
        if (list.Count == 0) return;

        float lineStart = MinX(list, 0);
        int line = 1, column = 2;
        for (int k = 1; k * VerticesPerCharacter < list.Count; k++)
        {
            int first = k * VerticesPerCharacter;
            float minX = MinX(list, first);
            if (lineStart - minX >= -NewLineSlack)
            {
                lineStart = minX;
                line++;
                column = 1;
            }
            float dx = (column - 1) * spacing_x, dy = (line - 1) * spacing_y;
            for (int v = first; v < first + VerticesPerCharacter && v < list.Count; v++)
            {
                var vertex = list[v];
                vertex.Position.X += dx;
                vertex.Position.Y -= dy;
                list[v] = vertex;
            }
            column++;
        }
        mesh.Clear();
        mesh.AddTriangleStream(list);
    }

    static float MinX(List<UiVertex> list, int first)
    {
        float min = float.MaxValue;
        for (int v = first; v < first + VerticesPerCharacter && v < list.Count; v++) min = MathF.Min(min, list[v].Position.X);
        return min;
    }
}
