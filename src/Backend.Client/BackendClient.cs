namespace Backend.Client;
