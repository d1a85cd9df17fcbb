using Newtonsoft.Json;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// Side-view car pictures drawn in code for the screens that show a car as a picture (the versus
/// screen, car lists): one per car of the car table, under the path its row names, in a paint of
/// its own. A later registration of a rendered picture under the same path replaces it.
/// </summary>
public static class CarArt
{
    public const int Width = 320, Height = 160;

    static readonly float[] WheelX = { 84f, 240f };

    /// <summary>Registers a picture factory for every car picture path of the car table.</summary>
    public static void Register(ResourceStore store)
    {
        var text = store.Load<TextAsset>("data/CarData");
        if (text is null) return;
        CarData? table;
        try { table = JsonConvert.DeserializeObject<CarData>(text.Text); }
        catch (JsonException e)
        {
            Log.Warning("[CarArt] Cannot read the car table: " + e.Message);
            return;
        }
        if (table?.listCars is null) return;
        foreach (var car in table.listCars)
        {
            if (car.CarThumbFull is not { IsSet: true } path || store.Exists(path.Path)) continue;
            var name = car.name;
            var carClass = car.carClass;
            store.RegisterFactory(path.Path, () => new Sprite(Draw(name, carClass), name: name));
        }
    }

    /// <summary>A car in profile, facing right, on a transparent background.</summary>
    public static Texture Draw(string name, CarClass carClass)
    {
        var t = new Texture(Width, Height, "car-" + name);
        float hue = (StableHash(name) % 360) / 360f;
        var paint = Color.FromHsv(hue, 0.75f, 0.9f);
        var dark = new Color(paint.R * 0.55f, paint.G * 0.55f, paint.B * 0.55f);
        var glass = new Color(0.55f, 0.72f, 0.85f);
        // Faster classes sit lower and longer.
        float low = (int)carClass / 5f;
        float bodyTop = 62f + 10f * low, bodyBottom = 118f;
        float roofTop = 30f + 18f * low;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color? c = null;
                float fx = x + 0.5f, fy = y + 0.5f;
                if (fy > bodyTop && fy < bodyBottom && fx > 18f && fx < 302f && InsideRounded(fx, fy, 18f, bodyTop, 302f, bodyBottom, 16f))
                    c = fy > bodyBottom - 12f ? dark : paint;
                float cabinLeft = 92f + (roofTop - 30f) * 0.4f, cabinRight = 222f;
                if (fy > roofTop && fy <= bodyTop + 1f)
                {
                    float u = (fy - roofTop) / (bodyTop - roofTop);
                    float left = cabinLeft - 34f * u, right = cabinRight + 44f * u;
                    if (fx > left && fx < right)
                        c = fx > left + 6f && fx < right - 6f && fy > roofTop + 5f ? (Math.Abs(fx - (left + right) * 0.5f) < 3f ? paint : glass) : paint;
                }
                if (fx > 288f && fx < 300f && fy > bodyTop + 8f && fy < bodyTop + 18f) c = new Color(1f, 0.95f, 0.75f);
                if (fx > 20f && fx < 30f && fy > bodyTop + 8f && fy < bodyTop + 18f) c = new Color(0.9f, 0.1f, 0.1f);
                foreach (float wx in WheelX)
                {
                    float dx = fx - wx, dy = fy - 118f, d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < 30f) c = d < 14f ? new Color(0.75f, 0.77f, 0.8f) : d < 17f ? new Color(0.3f, 0.3f, 0.32f) : new Color(0.08f, 0.08f, 0.09f);
                }
                t.SetPixel(x, y, c ?? new Color(0f, 0f, 0f, 0f));
            }
        }
        t.Apply();
        return t;
    }

    static bool InsideRounded(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char ch in s) h = h * 31 + ch;
            return h & 0x7fffffff;
        }
    }
}
