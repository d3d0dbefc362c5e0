using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;

namespace Core.Input
{
    /// <summary>
    /// Global input tuning, the asset "Configs/InputConfig". A missing or unreadable asset is reported once and the
    /// built-in values serve, so the controls still answer.
    /// </summary>
    [DefaultsServe]
    public sealed class InputConfig : ObjectConfig<InputConfig>
    {
        public const float DefaultSensetivity = 1f;

        [JsonInclude, JsonPropertyName("Sensetivity")] float _sensetivity = DefaultSensetivity;
        [JsonInclude, JsonPropertyName("Type")] ControlType _type = ControlType.Taps;

        [JsonIgnore] public float Sensetivity => _sensetivity;
        [JsonIgnore] public ControlType Type => _type;

        /// <summary>The values a test or a scene sets up in code instead of loading the asset.</summary>
        public static InputConfig Create(float sensetivity, ControlType type)
        {
            var config = DataAsset.Create<InputConfig>(nameof(InputConfig));
            config._sensetivity = sensetivity;
            config._type = type;
            config.OnCreated();
            return config;
        }

        // A value no control can use is named with its file and replaced, rather than turning every input into NaN.
        protected override void OnCreated()
        {
            if (!float.IsFinite(_sensetivity))
            {
                Log.Error($"{AssetDescription}: \"Sensetivity\" must be a finite number; using {DefaultSensetivity}");
                _sensetivity = DefaultSensetivity;
            }
            if (!Enum.IsDefined(_type))
            {
                Log.Error($"{AssetDescription}: \"Type\" {(int)_type} is not a control scheme; using {ControlType.Taps}");
                _type = ControlType.Taps;
            }
        }
    }
}
