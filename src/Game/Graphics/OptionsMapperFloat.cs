/// <summary>Turns an option index into a number from a list and passes it on.</summary>
public sealed class OptionsMapperFloat : OptionsMapper<float>;
